/*
 * Holds tuning values for the tutorial pointer in private serialized fields and exposes each
 * through a getter-only property, so other code can read but not replace them. The initialisers
 * are the values in force unless something sets the field. Nothing here checks or converts a
 * value.
 */
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The tutorial's finger pointer: its template, camera and swipe timings and its offset in each tutorial.</summary>
public sealed class TutorConfig
{
    /// <summary>
    /// Null unless a template is assigned, so readers of FingerTemplate need a null check.
    /// </summary>
    [Serialized] private Template? _fingerTemplate = null;
    [Serialized] private float _centerCameraTime = 1f;
    [Serialized] private float _swipeTime = 1.5f;
    [Serialized] private Vector2 _fingerOffsetCoinsTutorial = new(0f, 100f);
    [Serialized] private Vector2 _fingerOffsetPortalTutorial = new(0f, 100f);
    [Serialized] private Vector2 _fingerOffsetTowerTutorial = new(0f, 100f);
    /// <summary>
    /// Starts at zero, as the next field does, while the other offsets start at (0, 100).
    /// </summary>
    [Serialized] private Vector2 _fingerOffsetBafferTutorialMage = Vector2.Zero;
    [Serialized] private Vector2 _fingerOffsetMageTutorialTower = Vector2.Zero;
    [Serialized] private Vector2 _fingerOffsetMinionTutorial = new(0f, 100f);
    [Serialized] private Vector2 _fingerOffsetHeroAbilityTutorial = new(0f, 100f);
    [Serialized] private Vector2 _fingerOffsetBubbleTutorial = new(0f, 100f);

    public Template? FingerTemplate => _fingerTemplate;

    public float CenterCameraTime => _centerCameraTime;

    public float SwipeTime => _swipeTime;

    public Vector2 FingerOffsetCoinsTutorial => _fingerOffsetCoinsTutorial;

    public Vector2 FingerOffsetPortalTutorial => _fingerOffsetPortalTutorial;

    public Vector2 FingerOffsetTowerTutorial => _fingerOffsetTowerTutorial;

    /// <summary>
    /// Reads the field whose name ends in Mage, so search for both names before changing either.
    /// </summary>
    public Vector2 FingerOffsetBafferTutorialBaffer => _fingerOffsetBafferTutorialMage;

    public Vector2 FingerOffsetMageTutorialTower => _fingerOffsetMageTutorialTower;

    public Vector2 FingerOffsetMinionTutorial => _fingerOffsetMinionTutorial;

    public Vector2 FingerOffsetHeroAbilityTutorial => _fingerOffsetHeroAbilityTutorial;

    public Vector2 FingerOffsetBubbleTutorial => _fingerOffsetBubbleTutorial;
}
