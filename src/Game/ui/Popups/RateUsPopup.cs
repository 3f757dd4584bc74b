/*
 * Lets the player pick a number of stars and then leave for the store page. Clicks travel upwards:
 * a RateStar reports itself to the StarsPanel, which refills the row and raises OnStarClicked, and
 * the popup then swaps the locked button for the real one. Init only binds elements and sets
 * texts, so Setup has to follow it to lock the button and build the row. No step passes the chosen
 * number on; the popup only learns that some star was pressed.
 */
using Client.Scripts.Korvath.Sdk;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// "RateUsPopup": five stars and a rate button that stays locked until a star is chosen; rating opens the game's page
/// in the app store and closes the popup. The chosen number of stars is only shown, neither stored nor reported.
/// </summary>
public sealed class RateUsPopup : BasePopup
{
    public const string Name = "RateUsPopup";

    private SceneObjectBind _startPanelBind = null!;
    /// <summary>
    /// The unlocked button as an object to show or hide; its press is bound separately from the
    /// same element. Exactly one of this and the locked look is shown once Setup has run.
    /// </summary>
    private SceneObjectBind _rateButtonObjectBind = null!;
    private SceneObjectBind _rateButtonLockedObjectBind = null!;
    private ActionBind _rateButton = null!;
    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _buttonEnabledText = null!;
    private LocalisedLabelBind _buttonDisabledText = null!;
    private LabelBind _descriptionText = null!;
    private StarsPanel? _stars;
    /// <summary>
    /// Whether the rate handler is attached, so that changing the choice does not attach it again.
    /// </summary>
    private bool _rateAttached;

    public override string PopupName => Name;

    /// <summary>The star row made by <see cref="Setup"/> (null before).</summary>
    public StarsPanel? Stars => _stars;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _startPanelBind = panel.Bind<SceneObjectBind>("StartPanel");
        _rateButtonObjectBind = panel.Bind<SceneObjectBind>("RateButton");
        _rateButtonLockedObjectBind = panel.Bind<SceneObjectBind>("RateButtonLocked");
        _rateButton = UiUtils.CreateActionBind(panel, "RateButton", "RateUs_Rate", true);
        _headerText = panel.Bind<LocalisedLabelBind>("Header");
        _buttonEnabledText = panel.Bind<LocalisedLabelBind>("TextButtonEnabled");
        _buttonDisabledText = panel.Bind<LocalisedLabelBind>("TextButtonDisabled");
        _descriptionText = panel.Bind<LabelBind>("DescriptionText");
        _headerText.SetLocalisation("UI.Rate.Title");
        _buttonEnabledText.SetLocalisation("UI.Rate.Button");
        _buttonDisabledText.SetLocalisation("UI.Rate.Button");
        _descriptionText.Text = string.Empty;
    }

    /// <summary>Locks the rate button and makes the star row.</summary>
    public void Setup()
    {
        // Hidden until a star is chosen. The press handler is not attached yet either, so the
        // button can do nothing before that.
        _rateButtonObjectBind.SceneObject.SetActive(false);
        _rateButtonLockedObjectBind.SceneObject.SetActive(true);
        // The row is a panel nested in this one. A missing Panel component stops Setup here with
        // the element's name instead of failing later in a bind.
        Panel startPanel = _startPanelBind.SceneObject.GetComponent<Panel>()
            ?? throw new ArgumentException("Panel " + Panel.Name + " incorrect binding: [StartPanel] has no Panel of its own");
        _stars = new StarsPanel();
        _stars.Init(startPanel);
        _stars.Setup();
        _stars.OnStarClicked += StarsOnOnStarClicked;
    }

    public override void DeInit()
    {
        // The row exists only after Setup, so a popup closed before that has nothing to detach.
        if (_stars != null)
        {
            _stars.OnStarClicked -= StarsOnOnStarClicked;
        }

        _rateButton.Triggered -= RateButtonOnTriggered;
        base.DeInit();
    }

    private void StarsOnOnStarClicked()
    {
        _rateButtonObjectBind.SceneObject.SetActive(true);
        _rateButtonLockedObjectBind.SceneObject.SetActive(false);
        // Choosing star 2 and then star 4 comes through here twice, but the handler is attached
        // once; otherwise one press on the button would open the store page twice.
        if (_rateAttached)
        {
            return;
        }

        _rateAttached = true;
        _rateButton.Triggered += RateButtonOnTriggered;
    }

    private void RateButtonOnTriggered()
    {
        Velbrin.OpenStorePage();
        CloseButtonOnTriggered();
    }
}

/// <summary>The row of five stars: choosing one fills it and every star before it.</summary>
public sealed class StarsPanel
{
    /// <summary>
    /// Filled in row order by Setup; StarOnStarClicked relies on that order, since a star's index
    /// decides which stars are filled.
    /// </summary>
    private readonly List<RateStar> _stars = new();
    private Panel _panel = null!;
    private SceneObjectBind _star1 = null!;
    private SceneObjectBind _star2 = null!;
    private SceneObjectBind _star3 = null!;
    private SceneObjectBind _star4 = null!;
    private SceneObjectBind _star5 = null!;
    private SceneObject[] _starsObjects = Array.Empty<SceneObject>();

    public event Action? OnStarClicked;

    public IReadOnlyList<RateStar> Stars => _stars;

    public void Init(Panel panel)
    {
        _panel = panel;
        _star1 = panel.Bind<SceneObjectBind>("Star1");
        _star2 = panel.Bind<SceneObjectBind>("Star2");
        _star3 = panel.Bind<SceneObjectBind>("Star3");
        _star4 = panel.Bind<SceneObjectBind>("Star4");
        _star5 = panel.Bind<SceneObjectBind>("Star5");
        // Left to right, which fixes the index of each star: Star1 is 0 and Star5 is 4.
        _starsObjects = new[] { _star1.SceneObject, _star2.SceneObject, _star3.SceneObject, _star4.SceneObject, _star5.SceneObject };
    }

    public void Setup()
    {
        // Call once after Init: each pass appends a new star, so a second call would put every
        // star in the list twice.
        foreach (SceneObject starObject in _starsObjects)
        {
            Panel starPanel = starObject.GetComponent<Panel>()
                ?? throw new ArgumentException("Panel " + _panel.Name + " incorrect binding: [" + starObject.Name + "] has no Panel of its own");
            var star = new RateStar();
            star.Init(starPanel);
            star.StarClicked += StarOnStarClicked;
            _stars.Add(star);
        }
    }

    public void DeInit()
    {
        foreach (RateStar star in _stars)
        {
            star.StarClicked -= StarOnStarClicked;
        }
    }

    private void StarOnStarClicked(RateStar chosen)
    {
        int k = _stars.IndexOf(chosen);
        // Choosing the third star gives k = 2, so indexes 0 to 2 are filled and 3 and 4 are
        // emptied. Choosing the first one afterwards gives k = 0 and leaves only that star filled.
        for (int i = 0; i < _stars.Count; i++)
        {
            _stars[i].SetImageActive(i <= k);
        }

        // Raised after the pictures are updated, so a listener reading IsFilled sees the new
        // choice.
        OnStarClicked?.Invoke();
    }
}

/// <summary>One star of the rate-us row: a button and its filled picture.</summary>
public sealed class RateStar
{
    private Panel _panel = null!;
    private SceneObjectBind _imageSceneObjectBind = null!;
    private ActionBind _starButton = null!;

    public event Action<RateStar>? StarClicked;

    /// <summary>The filled picture is shown.</summary>
    public bool IsFilled => _imageSceneObjectBind.SceneObject.ActiveSelf;

    public void Init(Panel panel)
    {
        _panel = panel;
        // The stars share one button id; what tells them apart is the instance passed with
        // StarClicked.
        _starButton = UiUtils.CreateActionBind(panel, "StarButton", "RateUs_Star", true);
        _starButton.Triggered += OnPressed;
        _imageSceneObjectBind = panel.Bind<SceneObjectBind>("Image");
        // Starts the star empty, and must come after the picture is bound.
        SetImageActive(false);
    }

    public void DeInit() => _starButton.Triggered -= OnPressed;

    public void SetImageActive(bool isActive) => _imageSceneObjectBind.SceneObject.SetActive(isActive);

    private void OnPressed() => StarClicked?.Invoke(this);
}
