#if FENWOLD_DEVELOPMENT
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Purchases;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// Development builds only: "--scene Purchase:PRODUCT" boots the game as usual and, once the level's battle has
/// started, starts a store purchase of PRODUCT over it, once per process (the sandbox store shows its panel). The
/// frame it starts at is logged.
/// </summary>
public static class DevelopmentPurchase
{
    /// <summary>The first-scene prefix that asks for a purchase.</summary>
    public const string ScenePrefix = "Purchase:";

    /// <summary>The product still to buy (null: none asked for, or started already).</summary>
    public static string? Pending { get; private set; }

    /// <summary>Takes "Purchase:PRODUCT" off the first scene: the game boots into its usual first scene and PRODUCT waits.</summary>
    public static string? TakeFromFirstScene(string? firstScene)
    {
        if (firstScene == null || !firstScene.StartsWith(ScenePrefix, StringComparison.Ordinal))
        {
            return firstScene;
        }

        string product = firstScene[ScenePrefix.Length..].Trim();
        Pending = product.Length > 0 ? product : null;
        return null;
    }

    internal static void Forget() => Pending = null;

    /// <summary>Starts the pending purchase once the battle runs.</summary>
    internal static void Update()
    {
        string? product = Pending;
        if (product == null || !Data.Battle.Empty.GameStarted.Value)
        {
            return;
        }

        Pending = null;
        if (StorePlatform.Purchase(product))
        {
            EngineLog.Log("Development: purchase of " + product + " started at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        }
    }
}
#endif
