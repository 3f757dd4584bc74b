namespace Client.Scripts.Korvath.Commands;

/// <summary>The analytics places of currency changes that are not tied to a screen.</summary>
public static class CurrencyPlacesNames
{
    /// <summary>The reward for signing in to the cloud save.</summary>
    public const string CloudLogin = "cloud_login";
}
