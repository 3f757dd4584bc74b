namespace Client.Scripts.Korvath.Loading;

/// <summary>The application's two scenes: "Loading" (the first) and "Game".</summary>
public static class Scenes
{
    public const string Loading = "Loading";

    public const string Game = "Game";
}
