using Client.Scripts.Korvath;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.DataStorage.BattleData;

/// <summary>
/// The record of one battle: gold, warrior price and counters, the scene links, the entity world and the save flag.
/// Every level start discards the old record and builds a new one.
/// </summary>
public sealed class EmptyBattle
{
    /// <summary>True once the scene links of the game scene are in place.</summary>
    public readonly Observable<bool> SceneInit = new(false);

    /// <summary>True from the battle controller's start to the end of the battle.</summary>
    public readonly Observable<bool> GameStarted = new(false);

    /// <summary>Merges done in this battle.</summary>
    public readonly Observable<int> MergedWarriors = new(0);
    public Camera? MainCamera;

    /// <summary>The object that carries the camera; its depth is kept in the battle save.</summary>
    public Transform? CameraContainer;

    /// <summary>While true a touch on the field is not started.</summary>
    public bool IsDisabledTouch;
    public Canvas? Ui3dCanvas;
    public RectTransform? Ui3dOnlyImagesRectTransform;
    public RectTransform? Ui3dOnlyTextsRectTransform;
    public Light? MainLight;

    /// <summary>The gold of this battle.</summary>
    public readonly Observable<LargeNumber> MoneyCount = new(LargeNumber.Zero);

    /// <summary>Warriors bought in this battle.</summary>
    public readonly Observable<int> WarriorsBought = new(0);

    /// <summary>The price of the next warrior.</summary>
    public LargeNumber WarriorCost = LargeNumber.Zero;
    public int MapRows;
    public int MapColumns;

    /// <summary>The entity that carries the battle-wide one-off components.</summary>
    public int StaticEntity;

    /// <summary>The current entity world; null outside a battle.</summary>
    public EcsWorld? World;

    /// <summary>The battle save is to be written at the end of this frame.</summary>
    public bool NeedSave;

    /// <summary>While true the battle save is deleted when the save system is torn down.</summary>
    public bool DeleteSaveOnSceneChange = true;

    /// <summary>Chests collected in this battle.</summary>
    public int ChestCount;

    /// <summary>Portal boxes opened since the last gate.</summary>
    public int BoxCount;

    /// <summary>The game time at which the current level was first started, for the area analytics.</summary>
    public DateTime GateDuration = DateTime.MinValue;

    /// <summary>The game time of the last persistent id made for a field object in this battle.</summary>
    public DateTime LastTimestampIdTime;

    /// <summary>How many ids were made at <see cref="LastTimestampIdTime"/> before the last one.</summary>
    public int TimestampIdsBeforeLast;
}

/// <summary>The tutorial's lock of the HUD buttons.</summary>
public sealed class UiButtonsData
{
    public bool UiButtonsDisabled;
    public bool LibraryButtonDisabled;

    /// <summary>The button ids that stay usable while the HUD buttons are disabled.</summary>
    public List<string> UiButtonsExcludedFromDisable = new();
}
