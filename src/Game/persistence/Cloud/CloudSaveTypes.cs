namespace Client.Scripts.Korvath.Services;

/// <summary>Which platform identity a backend account hangs on.</summary>
public enum AuthenticationType
{
    Unknown = 0,
    GPGS = 1,
    GC = 2,
    Device = 3,
    Facebook = 4,
}

/// <summary>Which backend deployment a client talks to.</summary>
public enum BackendHost
{
    Dev = 0,
    Production = 1,
}

/// <summary>Which copy the player kept when the local and the downloaded copies differed.</summary>
public enum ProgressSelectResult
{
    Local = 0,
    Server = 1,
}

/// <summary>The platform sign-in's state.</summary>
public enum GameServiceAuthState
{
    NotStarted = 0,
    InProgress = 1,
    Success = 2,
    Failed = 3,
}
