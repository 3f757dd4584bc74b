/*
 * Runs the heroes screen's main panel: the hero selector, the selected hero's values, two ability
 * blocks and the tooltips. A page turn in the selector dispatches a HeroSelectedEvent, which leads
 * HeroSubpanel to ChangeHero and an immediate rewrite of the values. A change in the hero services
 * leads to OnHeroDataChanged instead, which animates from the values last shown, kept in the
 * _current fields, to the new ones. While _sequence is not null an animation is running and no
 * second one is started. The controllers are bound through Init and released through DeInit.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen;

/// <summary>
/// The hero panel of the heroes screen: the selected hero's name, level, experience bar and ability points, its two
/// ability blocks, the buy-experience button, the tooltips and the selector. A change of the hero's level, experience
/// or points while the panel is open is animated, with the panel's input blocked until the values shown are final.
/// </summary>
public sealed class HeroSubpanel : ISubpanelController
{
    public const string BuyExpButtonId = "HeroesScreen_BuyExp";
    public const string ProgressBarKey = "UI.HeroesScreen.ProgressBar";
    public const string ProgressBarMaxKey = "UI.HeroesScreen.ProgressBarMax";
    public const string LevelKey = "UI.HeroesScreen.LevelCount";
    public const string PointsKey = "UI.HeroesScreen.AbilityPointsCounter";

    private const string SizeTag = "<size=";
    /// <summary>
    /// Growth of the level text at the height of the pulse: Pulse(1) gives a scale of 1.17 and
    /// Pulse(0) the normal 1.
    /// </summary>
    private const float PulseScale = 0.17f;
    private static readonly int _levelupTrigger = Animator.StringToHash("Levelup");

    private readonly Action _onHeroDataChanged;
    private readonly Action<HeroSelectorSubpanel.HeroSelectedEvent> _onHeroChanged;
    private Panel _panel = null!;
    private LocalisedLabelBind _heroName = null!;
    private LocalisedLabelBind _heroLevelText = null!;
    private SceneObjectBind _heroLevelObject = null!;
    private LocalisedLabelBind _abilityPointsCountText = null!;
    private LocalisedLabelBind _heroExpProgressText = null!;
    private SliderBind _heroExpProgress = null!;
    private ImageBind _heroExpProgressHighlight = null!;
    private ImageBind _pointsCounterSkillpointIcon = null!;
    private AnimatorBind _panelAnimator = null!;
    private ActionBind _buyExpButton = null!;
    private SceneObjectBind _buyExpObject = null!;
    private SceneObjectBind _inputLocker = null!;
    /// <summary>
    /// Runs parallel to _abilities: the object at an index holds the block at the same index, so
    /// UpdateAbilities can hide the one and fill the other.
    /// </summary>
    private readonly SceneObjectBind[] _abilityPanelObjects = new SceneObjectBind[2];
    private readonly AbilitySubpanel[] _abilities = new AbilitySubpanel[2];
    private HeroSelectorSubpanel? _selectorSubpanel;
    private HeroScreenHintsPanel _heroesHints = null!;
    private string _selectedHeroId = string.Empty;
    /// <summary>
    /// Set when an animation is built and cleared by its last callback or by DeInit.
    /// </summary>
    private Sequence? _sequence;
    /// <summary>
    /// This field and the next three hold what the panel displays, not what the services hold now;
    /// the next animation starts from them.
    /// </summary>
    private int _currentLevel;
    private int _currentAbilityPoints;
    private int _currentExp;
    /// <summary>
    /// The experience needed for the next level, or 0 at the maximum level and where the config has
    /// no entry.
    /// </summary>
    private int _nextLevelExp;
    private HeroService _heroes = null!;

    public HeroSubpanel()
    {
        _onHeroDataChanged = OnHeroDataChanged;
        _onHeroChanged = e => ChangeHero(e.HeroId);
    }

    public HeroSelectorSubpanel SelectorSubpanel => _selectorSubpanel!;

    public string SelectedHeroId => _selectedHeroId;

    public IReadOnlyList<AbilitySubpanel> Abilities => _abilities;

    public HeroScreenHintsPanel Hints => _heroesHints;

    public ActionBind BuyExpButton => _buyExpButton;

    public bool IsBuyExpShown => _buyExpObject.SceneObject.ActiveSelf;

    public bool IsInputLocked => _inputLocker.SceneObject.ActiveSelf;

    /// <summary>True while the refresh animation runs.</summary>
    public bool IsAnimating => _sequence != null;

    /// <summary>
    /// Without a config the limit is 0, so a hero of level 0 or above counts as having reached it.
    /// </summary>
    public bool IsMaxLevel => Level(_selectedHeroId) >= (Data.Configs.HeroesConfig?.GetHeroMaxLevel() ?? 0);

    public void Init(Panel panel)
    {
        _panel = panel;
        _heroName = panel.Bind<LocalisedLabelBind>("NameText");
        _abilityPointsCountText = panel.Bind<LocalisedLabelBind>("AbilityPointsText");
        _heroExpProgressText = panel.Bind<LocalisedLabelBind>("ProgressbarText");
        _heroLevelText = panel.Bind<LocalisedLabelBind>("LevelText");
        _heroLevelObject = panel.Bind<SceneObjectBind>("LevelText");
        _heroExpProgress = panel.Bind<SliderBind>("Progressbar");
        _heroExpProgressHighlight = panel.Bind<ImageBind>("ProgressbarHighlight");
        _pointsCounterSkillpointIcon = panel.Bind<ImageBind>("CounterSkillpointsIcon");
        _panelAnimator = panel.Bind<AnimatorBind>("PanelAnimator");
        _buyExpButton = UiUtils.CreateActionBind(panel, "BuyExpButton", BuyExpButtonId, true);
        _buyExpButton.Triggered += OnBuyExpButton;
        _buyExpObject = panel.Bind<SceneObjectBind>("BuyExpButton");
        _inputLocker = panel.Bind<SceneObjectBind>("InputLocker");
        _inputLocker.SceneObject.SetActive(false);
        for (int i = 0; i < 2; i++)
        {
            // The binds are numbered from 1: index 0 takes "Ability_1" and index 1 takes
            // "Ability_2".
            _abilityPanelObjects[i] = panel.Bind<SceneObjectBind>("Ability_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            _abilities[i] = new AbilitySubpanel();
            _abilities[i].Init(UiUtils.PanelOf(_abilityPanelObjects[i]));
        }

        _heroesHints = UiUtils.BindSubpanel<HeroScreenHintsPanel>(panel, "Hints");
        _heroesHints.Setup();
        _heroes = Service.Require<HeroService>(nameof(HeroSubpanel));
        // Levels and experience change in one component and ability points in the other, so the
        // same handler listens to both.
        _heroes.HeroLevelupServiceComponent.DataChanged.Add(_onHeroDataChanged);
        _heroes.AbilitiesServiceComponent.DataChanged.Add(_onHeroDataChanged);

        // Has to be in place before the selector is bound; otherwise the first announcement would
        // find no listener and the panel would start without a hero.
        Service.GlobalEvent.AddListener(_onHeroChanged);

        // Last: the selector announces its first hero from its own set-up.
        _selectorSubpanel = UiUtils.BindSubpanel<HeroSelectorSubpanel>(panel, "HeroSelector");
    }

    public void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onHeroChanged);
        _heroes.HeroLevelupServiceComponent.DataChanged.Remove(_onHeroDataChanged);
        _heroes.AbilitiesServiceComponent.DataChanged.Remove(_onHeroDataChanged);

        _buyExpButton.Triggered -= OnBuyExpButton;
        _heroesHints.DeInit();
        _selectorSubpanel?.DeInit();
        // Stopped so that its remaining steps do not write to controls of a panel that has been
        // released.
        _sequence?.Kill();
        _sequence = null;
        foreach (AbilitySubpanel ability in _abilities)
        {
            ability.DeInit();
        }
    }

    public void ChangeHero(string heroId)
    {
        _selectedHeroId = heroId ?? string.Empty;
        UpdateHeroInfo();
        UpdateAbilities();
    }

    /// <summary>Writes every value of the selected hero at once.</summary>
    public void UpdateHeroInfo()
    {
        HeroesConfig? config = Data.Configs.HeroesConfig;
        HeroService heroes = _heroes;
        // With no config there is neither a name nor a requirement to show, so the panel keeps its
        // present contents.
        if (config == null)
        {
            return;
        }

        string heroId = _selectedHeroId;
        _currentLevel = heroes.HeroLevelupServiceComponent.GetHeroLevel(heroId);
        _currentAbilityPoints = heroes.AbilitiesServiceComponent.GetHeroAbilityPoints(heroId);
        _heroName.SetLocalisation(config.GetHeroName(heroId));
        _abilityPointsCountText.SetLocalisation(PointsKey, Number(_currentAbilityPoints));
        _heroLevelText.SetLocalisation(LevelKey, Number(_currentLevel));
        _pointsCounterSkillpointIcon.Sprite = SkillpointIcon(heroId);
        bool max = IsMaxLevel;
        UiUtils.SetActiveIfChanged(_buyExpObject.SceneObject, !max);
        if (max)
        {
            _currentExp = heroes.HeroLevelupServiceComponent.GetHeroExp(heroId);
            // No next level exists, so the requirement is 0, the same value AnimateHeroUpdateInfo
            // stores for a hero at the maximum.
            _nextLevelExp = 0;
            ShowMax();
            return;
        }

        _currentExp = heroes.HeroLevelupServiceComponent.GetHeroExp(heroId);
        // The requirement sits in the entry of the next level: a hero at level 3 reads the entry
        // of level 4.
        _nextLevelExp = config.GetHeroLevelConfig(_currentLevel + 1)?.Exp ?? 0;
        ShowExp(_currentExp, _nextLevelExp);
    }

    public void UpdateAbilities()
    {
        string[] abilities = Data.Configs.HeroesConfig?.GetHeroAbilities(_selectedHeroId) ?? Array.Empty<string>();
        for (int i = 0; i < _abilities.Length; i++)
        {
            // A hero with one ability fills the first block and hides the second. A hidden block
            // is not given new ids, and abilities beyond the number of blocks are not shown.
            bool has = i < abilities.Length;
            UiUtils.SetActiveIfChanged(_abilityPanelObjects[i].SceneObject, has);
            if (has)
            {
                _abilities[i].SetAbility(_selectedHeroId, abilities[i]);
            }
        }
    }

    /// <summary>The skill-point sprite of a hero; null (not logged) for a hero without one.</summary>
    internal static Sprite? SkillpointIcon(string heroId) =>
        Data.Configs.HeroesObjectsConfig?.HeroScreenSkillpointIcons.TryGetValue(heroId, out Sprite? icon) == true ? icon : null;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private int Level(string heroId) => _heroes.HeroLevelupServiceComponent.GetHeroLevel(heroId);

    private void ShowMax()
    {
        _heroExpProgress.Value = 1f;
        _heroExpProgressText.SetLocalisation(ProgressBarMaxKey);
    }

    private void ShowExp(int exp, int nextExp)
    {
        // The cast keeps the fraction: 150 of 600 gives 0.25, where integer division would give 0.
        // With no requirement the bar is shown full.
        _heroExpProgress.Value = nextExp > 0 ? (float)exp / nextExp : 1f;
        _heroExpProgressText.SetLocalisation(ProgressBarKey, Number(exp), Number(nextExp));
    }

    private void OnHeroDataChanged()
    {
        // Done outside the animation, so the buy button disappears as soon as the hero reaches the
        // maximum level, even while an earlier change is still being animated.
        UiUtils.SetActiveIfChanged(_buyExpObject.SceneObject, !IsMaxLevel);
        // One action may change both components and call this twice; the second call finds the
        // sequence set and does not start another animation on the same controls.
        if (_sequence == null)
        {
            AnimateHeroUpdateInfo();
        }
    }

    /// <summary>Builds and starts the refresh animation from the values shown to the hero's values now.</summary>
    public void AnimateHeroUpdateInfo()
    {
        HeroesConfig? config = Data.Configs.HeroesConfig;
        HeroService heroes = _heroes;
        if (config == null)
        {
            return;
        }

        string heroId = _selectedHeroId;
        // The new values are read once into locals, which the callbacks below capture, so every
        // step of the animation works towards the same final state.
        int newLevel = heroes.HeroLevelupServiceComponent.GetHeroLevel(heroId);
        int newExp = heroes.HeroLevelupServiceComponent.GetHeroExp(heroId);
        int newPoints = heroes.AbilitiesServiceComponent.GetHeroAbilityPoints(heroId);
        bool max = newLevel >= config.GetHeroMaxLevel();
        int newNextExp = max ? 0 : config.GetHeroLevelConfig(newLevel + 1)?.Exp ?? 0;
        // Input stays blocked until the closing callback at the end of the sequence hides the
        // locker again.
        _inputLocker.SceneObject.SetActive(true);
        Sequence sequence = Tweens.Sequence();
        _sequence = sequence;
        // On a level-up the bar first fills against the old requirement, then changes to the new
        // one at the height of the pulse. Going from 80 of 100 to 10 of 150, it runs from 80 to
        // 100, waits, and jumps to 10 of 150 together with the new level text. A gain of several
        // levels still fills the bar once.
        if (_currentLevel < newLevel)
        {
            int fromExp = _currentExp;
            // Copied to a local because the lambda runs on later frames and must keep dividing by
            // the old requirement, whatever the field holds by then.
            int oldNext = _nextLevelExp;
            sequence.Append(IntTween(fromExp, oldNext, 0.2f, v => ShowExp(v, oldNext)));
            sequence.AppendInterval(0.2f);
            sequence.Append(Tweens.Float(0f, 1f, 0.2f, Pulse).SetEase(Ease.InExpo));
            // Placed between the rising and the falling half of the pulse, so that the bar and the
            // level text change while the highlight is fully visible.
            sequence.AppendCallback(() =>
            {
                if (max)
                {
                    ShowMax();
                }
                else
                {
                    ShowExp(newExp, newNextExp);
                }

                _panelAnimator.SetTrigger(_levelupTrigger);
                _heroLevelText.SetLocalisation(LevelKey, Number(newLevel));
            });
            sequence.Append(Tweens.Float(1f, 0f, 0.2f, Pulse).SetEase(Ease.OutExpo));
        }
        else
        {
            if (!max)
            {
                // The starting value is read here, while the tween is being built. UpdateHeroInfo
                // below overwrites _currentExp, so with the two swapped the tween would run from
                // the new value to itself.
                sequence.Append(IntTween(_currentExp, newExp, 0.2f, v => ShowExp(v, newNextExp)));
            }

            UpdateHeroInfo();
        }

        if (newPoints != _currentAbilityPoints)
        {
            AppendPointsPulse(sequence, newPoints);
        }

        // Closes both branches: it frees _sequence so that the next change can be animated, and
        // stores the values now on display as that animation's starting point.
        sequence.AppendCallback(() =>
        {
            _sequence = null;
            _currentLevel = newLevel;
            _currentAbilityPoints = newPoints;
            _currentExp = newExp;
            _nextLevelExp = newNextExp;
            // The panel's object may have been destroyed while the sequence ran, so the locker is
            // touched only if it still exists.
            if (_inputLocker.SceneObject.IsAlive())
            {
                _inputLocker.SceneObject.SetActive(false);
            }
        });
        sequence.SetLink(_panel.SceneObject).Play();
    }

    /// <summary>
    /// The counter grows to 157 % of its font size and shrinks back; the size is the two digits after the first
    /// "&lt;size=" of the text. A text without that tag keeps its size and simply shows the new number.
    /// </summary>
    private void AppendPointsPulse(Sequence sequence, int points)
    {
        string text = LocalisedTextSource.Get(PointsKey, Number(points));
        int at = text.IndexOf(SizeTag, StringComparison.Ordinal);
        // Two characters must follow the tag, and NumberStyles.None accepts nothing but digits:
        // "<size=40>" gives 40, while "<size=5>" yields "5>", fails to parse and takes the plain
        // route.
        if (at < 0 || at + SizeTag.Length + 2 > text.Length
            || !int.TryParse(text.AsSpan(at + SizeTag.Length, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int size))
        {
            sequence.AppendCallback(() => _abilityPointsCountText.SetLocalisation(PointsKey, Number(points)));
            return;
        }

        string tag = SizeTag + text.Substring(at + SizeTag.Length, 2);
        sequence.AppendInterval(0.25f);
        // The tween starts at 1.57, so the new number appears at its largest and shrinks: size 40
        // begins at 62, as 62.8 is cut to an integer, and ends at 40. Each step replaces the tag
        // in the unscaled text, so the factors do not build up, and every occurrence of that same
        // size tag is scaled alike.
        sequence.Append(Tweens.Float(1.57f, 1f, 0.25f, v =>
            _abilityPointsCountText.Text = text.Replace(tag, SizeTag + ((int)(size * v)).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
            .SetEase(Ease.Linear));
    }

    private void Pulse(float v)
    {
        // One value drives both effects: at 0 the level text has its normal size and the highlight
        // is transparent, at 1 the text is enlarged and the highlight opaque. The highlight keeps
        // its own colour, as only the alpha changes.
        _heroLevelObject.SceneObject.Transform.LocalScale = new Vector3(1f + (PulseScale * v));
        Color c = _heroExpProgressHighlight.Color;
        _heroExpProgressHighlight.Color = new Color(c.R, c.G, c.B, v);
    }

    /// <summary>
    /// Tweens a float but calls the step only when the rounded value changes, so the text is not
    /// rewritten on every frame. A run from 10 to 12 makes at most three calls, for 10, 11 and 12.
    /// </summary>
    private static Tween IntTween(int from, int to, float duration, Action<int> step)
    {
        // A start value outside the range in use, so that the first update always counts as a
        // change and is passed on.
        int last = int.MinValue;
        return Tweens.Float(from, to, duration, v =>
        {
            int value = (int)MathF.Round(v);
            if (value != last)
            {
                last = value;
                step(value);
            }
        }).SetEase(Ease.Linear);
    }

    private void OnBuyExpButton()
    {
        Service.AnalyticsService.SendClick(AnalyticsUiConstants.HeroesScreen, "ui_heroes_add_xp");
        Service.UiManager.Show<HeroBuyExpPopup>(HeroBuyExpPopup.PanelName).Setup(_selectedHeroId);
    }
}

/// <summary>
/// The hero selector: the hero's model (grey while locked), the lock notice and the paging buttons. It pages cyclically
/// through the configured heroes and announces every change, also with a single hero.
/// </summary>
public sealed class HeroSelectorSubpanel : ISubpanelController
{
    public const string ButtonLeftId = "HeroesScreen_ButtonLeft";
    public const string ButtonRightId = "HeroesScreen_ButtonRight";
    public const int UiLayer = 5;

    private static readonly int _animatorUiTrigger = Animator.StringToHash("UI");
    private static readonly string _saturationProperty = "_Saturation";

    /// <summary>
    /// A working list for UpdateHeroModel, kept as a field so that it is reused from one model to
    /// the next.
    /// </summary>
    private readonly List<Renderer> _renderers = new();
    private Panel _panel = null!;
    private ActionBind _buttonLeft = null!;
    private ActionBind _buttonRight = null!;
    private SceneObjectBind _lockedState = null!;
    private SceneObjectBind _modelRoot = null!;
    private LocalisedLabelBind _lockedStateText = null!;
    /// <summary>
    /// An index into AvailableHeroes. SelectedHeroId clamps it on reading, so a list shorter than
    /// expected still yields a hero, and an empty list yields an empty id.
    /// </summary>
    private int _selectedHeroIndex;

    /// <summary>A hero was chosen on the heroes screen.</summary>
    public sealed class HeroSelectedEvent : GlobalEvent
    {
        public HeroSelectedEvent(string heroId)
        {
            HeroId = heroId;
        }

        public string HeroId { get; }
    }

    public ActionBind ButtonLeft => _buttonLeft;

    public ActionBind ButtonRight => _buttonRight;

    public Transform ModelRoot => _modelRoot.SceneObject.Transform;

    /// <summary>
    /// Shows or hides the model. It is drawn in front of the interface, so it steps aside while a popup lies over the
    /// screen.
    /// </summary>
    public void SetModelVisible(bool visible) => UiUtils.SetActiveIfChanged(_modelRoot.SceneObject, visible);

    public bool IsLockedShown => _lockedState.SceneObject.ActiveSelf;

    public string SelectedHeroId
    {
        get
        {
            string[] heroes = AvailableHeroes;
            return heroes.Length == 0 ? string.Empty : heroes[Math.Clamp(_selectedHeroIndex, 0, heroes.Length - 1)];
        }
    }

    private static string[] AvailableHeroes => Data.Configs.HeroesConfig?.AvailableHeroes ?? Array.Empty<string>();

    public void Init(Panel panel)
    {
        _panel = panel;
        _buttonLeft = UiUtils.CreateActionBind(panel, "ButtonLeft", ButtonLeftId, true);
        _buttonLeft.Triggered += OnButtonLeft;
        _buttonRight = UiUtils.CreateActionBind(panel, "ButtonRight", ButtonRightId, true);
        _buttonRight.Triggered += OnButtonRight;
        _lockedState = panel.Bind<SceneObjectBind>("LockedState");
        _modelRoot = panel.Bind<SceneObjectBind>("ModelRoot");
        _lockedStateText = panel.Bind<LocalisedLabelBind>("LockedStateText");
        _selectedHeroIndex = GetInitialHeroIndex();
        // Comes after all the binds, because it goes on to write the lock notice and the model
        // root.
        Announce();
    }

    public void DeInit()
    {
        _buttonLeft.Triggered -= OnButtonLeft;
        _buttonRight.Triggered -= OnButtonRight;
    }

    /// <summary>
    /// The knight when one of its abilities can be raised now or a timed hero is out; otherwise the mage when its next
    /// timed summon is paid by an ad; otherwise the knight. An id missing from the list gives the first hero.
    /// </summary>
    public static int GetInitialHeroIndex()
    {
        HeroService heroes = Service.Get<HeroService>();
        string id = HeroesIds.KnightId;
        if (!CanBuyNewAbilityLevelForKnight(heroes) && heroes.Summon.TemporallySummonedHeroesCount == 0
            && heroes.Summon.GetTemporalSummonCostType(HeroesIds.MageId) == HeroService.HeroSummonCostType.Ads)
        {
            id = HeroesIds.MageId;
        }

        return Math.Max(0, Array.IndexOf(AvailableHeroes, id));
    }

    private static bool CanBuyNewAbilityLevelForKnight(HeroService heroes)
    {
        // Without a config the loop has nothing to go through and the answer is false. One ability
        // that can be upgraded is enough for true.
        foreach (string ability in Data.Configs.HeroesConfig?.GetHeroAbilities(HeroesIds.KnightId) ?? Array.Empty<string>())
        {
            if (heroes.AbilitiesServiceComponent.CanUpgradeAbility(ability, HeroesIds.KnightId))
            {
                return true;
            }
        }

        return false;
    }

    private void OnButtonLeft()
    {
        int count = AvailableHeroes.Length;
        // The remainder of a negative number is negative in C#, so count is added first: from
        // index 0 of 3, (0 - 1 + 3) % 3 gives 2, the last hero. The test for 0 avoids a division
        // by zero.
        _selectedHeroIndex = count == 0 ? 0 : (_selectedHeroIndex - 1 + count) % count;
        Announce();
    }

    private void OnButtonRight()
    {
        int count = AvailableHeroes.Length;
        // Wraps past the end: from index 2 of 3, (2 + 1) % 3 gives 0. With one hero the index
        // stays 0, and the hero is announced again.
        _selectedHeroIndex = count == 0 ? 0 : (_selectedHeroIndex + 1) % count;
        Announce();
    }

    private void Announce()
    {
        Service.GlobalEvent.Dispatch(new HeroSelectedEvent(SelectedHeroId));
        UpdateContents();
    }

    private void UpdateContents()
    {
        string heroId = SelectedHeroId;
        bool unlocked = Service.Get<HeroService>().Unlock.IsHeroUnlocked(heroId);
        UpdateHeroModel(heroId, unlocked);
        UiUtils.SetActiveIfChanged(_lockedState.SceneObject, !unlocked);
        // The notice is hidden for an unlocked hero, so its text is written only when it will be
        // seen.
        if (!unlocked)
        {
            int level = Data.Configs.HeroesConfig?.GetHeroUnlockedLevel(heroId) ?? 0;
            _lockedStateText.SetLocalisation("UI.HeroesScreen.Condition", level.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void UpdateHeroModel(string heroId, bool unlocked)
    {
        Transform root = _modelRoot.SceneObject.Transform;
        // Runs from the last child to the first, so the indexes still to be visited stay valid if
        // destroying a child takes it out of the list.
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(root.GetChild(i).SceneObject);
        }

        HeroUiModelConfig? model = Data.Configs.HeroesObjectsConfig?.GetHeroUiModelConfig(heroId);
        // The old model is already gone here, so a hero without a template leaves the place empty
        // instead of showing the previous hero.
        if (model?.Template == null)
        {
            return;
        }

        SceneObject instance = model.Template.Instantiate(root);
        instance.Transform.LocalPosition = model.Position;
        // The rotation goes to the root and not to the model, so the model's offset turns with it.
        // The root outlives the models, and each new one sets this value afresh.
        root.LocalRotation = Rotations.Euler(model.Rotation);
        instance.Transform.LocalScale = model.Scale;
        instance.SetLayerRecursively(UiLayer);
        _renderers.Clear();
        instance.GetComponentsInChildren(_renderers, true);
        foreach (Renderer renderer in _renderers)
        {
            // A renderer without a material gets one, so that the saturation has somewhere to be
            // set: 1 keeps the colours, 0 makes a locked hero grey.
            renderer.Material ??= new Material();
            renderer.Material.SetFloat(_saturationProperty, unlocked ? 1f : 0f);
        }

        // Emptied after use as well, so that the list does not hold on to the renderers of a model
        // that is destroyed at the next page turn.
        _renderers.Clear();
        instance.GetComponentInChildren<Animator>(true)?.SetTrigger(_animatorUiTrigger);
    }
}

/// <summary>A part of the heroes screen made from its own template: its object goes with it.</summary>
public abstract class HeroScreenPart : ISubpanelController
{
    public Panel Panel { get; private set; } = null!;

    public virtual void Init(Panel panel) => Panel = panel;

    /// <summary>
    /// Destroys the part's object together with the part. The object may already be gone, for
    /// instance with its parent, so both the panel and the object are checked first.
    /// </summary>
    public virtual void DeInit()
    {
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }
    }
}

/// <summary>The animated tooltip base: shown with "Show", hidden with "Hide"; its object starts hidden.</summary>
public class BaseHeroHintSubpanel : ISubpanelController
{
    private static readonly int _showTrigger = Animator.StringToHash("Show");
    private static readonly int _hideTrigger = Animator.StringToHash("Hide");
    private AnimatorBind _animator = null!;

    public Panel Panel { get; private set; } = null!;

    /// <summary>
    /// Tells the intended state, not whether the object is active: after Close it is false while
    /// the object stays active for the hide animation.
    /// </summary>
    public bool IsShown { get; private set; }

    public virtual void Init(Panel panel)
    {
        Panel = panel;
        _animator = panel.Bind<AnimatorBind>("Animator");
        panel.SceneObject.SetActive(false);
    }

    public void Show()
    {
        if (IsShown)
        {
            return;
        }

        // Init switches the object off, and an animation can only be seen on an active one, so
        // this comes before the trigger. Close leaves the object active, so the step is needed for
        // the first showing.
        if (!Panel.SceneObject.ActiveSelf)
        {
            Panel.SceneObject.SetActive(true);
        }

        _animator.SetTrigger(_showTrigger);
        IsShown = true;
    }

    /// <summary>
    /// Does nothing to a tooltip that is not shown, so callers may close a whole list without
    /// checking, and no stray "Hide" trigger is left on the animator.
    /// </summary>
    public void Close()
    {
        if (!IsShown)
        {
            return;
        }

        _animator.SetTrigger(_hideTrigger);
        IsShown = false;
    }

    public virtual void DeInit()
    {
    }
}

/// <summary>One tooltip of the hero panel; its button toggles it.</summary>
public sealed class HeroScreenHintSubpanel : BaseHeroHintSubpanel
{
    private LocalisedLabelBind _text = null!;
    private ActionBind? _button;

    /// <summary>
    /// Raised when a click opens the tooltip, not when it closes; HeroScreenHintsPanel uses it to
    /// close the others.
    /// </summary>
    public event Action<ISubpanelController>? Showed;

    public ActionBind? Button => _button;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _text = panel.Bind<LocalisedLabelBind>("Text");
    }

    public void Setup(string textKey, string buttonId)
    {
        _text.SetLocalisation(textKey);
        if (_button != null)
        {
            // Setup may be called again, so the handler is taken off the old bind before a new one
            // replaces it; otherwise a click on the old bind would still toggle the tooltip.
            _button.Triggered -= HintButtonClicked;
        }

        _button = UiUtils.CreateActionBind(Panel, "Button", buttonId, true);
        _button.Triggered += HintButtonClicked;
    }

    public void HintButtonClicked()
    {
        if (IsShown)
        {
            Close();
            return;
        }

        Show();
        Showed?.Invoke(this);
    }

    public override void DeInit()
    {
        if (_button != null)
        {
            _button.Triggered -= HintButtonClicked;
        }
    }
}

/// <summary>The hero panel's three tooltips, of which at most one is open, and the tap that closes them.</summary>
public sealed class HeroScreenHintsPanel : ISubpanelController
{
    private static readonly string[] _localizationBinds =
    [
        "UI.HeroesScreen.AbilityToolTip.Description",
        "UI.HeroesScreen.LevelToolTip.Description",
        "UI.HeroesScreen.SkillToolTip.Description",
    ];

    /// <summary>
    /// Matched by index with _localizationBinds, so both arrays must keep the same order and
    /// length. Each name serves twice, as the bind of the tooltip's object and as the id of its
    /// button.
    /// </summary>
    private static readonly string[] _paramsBinds = ["HintSkillpoints", "HintLevel", "HintExp"];

    private readonly List<SceneObjectBind> _paramsObjects = new();
    private readonly List<HeroScreenHintSubpanel> _hintsSubpanels = new();
    private readonly Action<ISubpanelController> _onHintShowed;
    private Panel _panel = null!;
    private ActionBind _hideAllHintsButton = null!;

    public HeroScreenHintsPanel()
    {
        _onHintShowed = OnHintShowed;
    }

    public IReadOnlyList<HeroScreenHintSubpanel> Hints => _hintsSubpanels;

    public ActionBind HideButton => _hideAllHintsButton;

    public void Init(Panel panel)
    {
        _panel = panel;
        foreach (string bind in _paramsBinds)
        {
            _paramsObjects.Add(panel.Bind<SceneObjectBind>(bind));
        }

        _hideAllHintsButton = UiUtils.CreateActionBind(panel, "HideButton", "Hints_Hide", true);
        _hideAllHintsButton.Triggered += HideButtonClicked;
    }

    public void Setup()
    {
        // Releases the tooltips of an earlier Setup, so that a repeated call replaces them and
        // does not add a second set for the same objects.
        ClearHints();
        for (int i = 0; i < _paramsObjects.Count; i++)
        {
            var hint = new HeroScreenHintSubpanel();
            hint.Init(UiUtils.PanelOf(_paramsObjects[i]));
            hint.Setup(_localizationBinds[i], _paramsBinds[i]);
            hint.Showed += _onHintShowed;
            _hintsSubpanels.Add(hint);
        }
    }

    public void DeInit()
    {
        _hideAllHintsButton.Triggered -= HideButtonClicked;
        ClearHints();
        if (_panel.IsAlive() && _panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    private void ClearHints()
    {
        foreach (HeroScreenHintSubpanel hint in _hintsSubpanels)
        {
            hint.Showed -= _onHintShowed;
            hint.DeInit();
        }

        // Cleared after the loop, because a list must not be changed while foreach goes through
        // it.
        _hintsSubpanels.Clear();
    }

    private void OnHintShowed(ISubpanelController shown)
    {
        foreach (HeroScreenHintSubpanel hint in _hintsSubpanels)
        {
            // Keeps at most one tooltip open by closing all but the sender. Close does not raise
            // Showed, so this handler is not entered again from its own loop.
            if (hint != shown)
            {
                hint.Close();
            }
        }
    }

    private void HideButtonClicked()
    {
        foreach (HeroScreenHintSubpanel hint in _hintsSubpanels)
        {
            hint.Close();
        }
    }
}
