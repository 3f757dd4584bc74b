/*
 * Fills an offer's panels with the pictures, amounts and titles of its rewards, as one cohort gets
 * them. MainRewardsAppearanceBase.For picks a look by reward type; Init must then hand it the
 * panel before Setup, which binds the objects it fills through that panel. The values come from
 * the static Data.Configs, and a picture that can't be found leaves the template's own in place.
 * AdditionalRewardsAppearance keeps the same order of Init and Setup and builds one
 * AdditionalRewardAppearance per used slot. The background and card looks work on their own panels
 * and share no state with the rewards.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The look of an offer's main reward on the panel of "MainRewardsRoot", one per reward type. Hammers have no look:
/// such an offer shows its texts only.
/// </summary>
public abstract class MainRewardsAppearanceBase : ISubpanelController
{
    /// <summary>
    /// Set only between Init and DeInit. Bind dereferences it without a check, so a Setup that
    /// binds outside that span throws a NullReferenceException.
    /// </summary>
    public Panel? Panel { get; private set; }

    /// <summary>The look of a main reward type; null for a type without one.</summary>
    public static MainRewardsAppearanceBase? For(OfferRewardType type) => type switch
    {
        OfferRewardType.Crystals => new CrystalsMainRewardAppearance(),
        OfferRewardType.Chest => new ChestMainRewardAppearance(),
        OfferRewardType.NoAds => new NoAdsMainAppearance(),
        OfferRewardType.Cards => new CardMainRewardAppearance(),
        OfferRewardType.HeroLevel => new HeroLevelMainRewardAppearance(),
        OfferRewardType.HeroExperience => new HeroExperienceMainRewardAppearance(),
        _ => null,
    };

    public virtual void Init(Panel panel) => Panel = panel ?? throw new ArgumentNullException(nameof(panel));

    public virtual void DeInit() => Panel = null;

    /// <summary>
    /// The same cohort has to go to each lookup on the offer, since type, amount and reward are all
    /// read by cohort; mixing two could pair one variant's title with another's amount.
    /// </summary>
    public abstract void Setup(OfferItemData offerItemData, int cohort);

    /// <summary>The first reward of the main type of the variant.</summary>
    protected static BaseReward? MainReward(OfferItemData offer, int cohort) => offer.GetRewardByType(offer.GetMainRewardType(cohort), cohort);

    protected static string RewardTitle(OfferRewardType type)
    {
        try
        {
            // With no config the null-conditional skips the rest of the chain, TitleLocalization
            // included, and the fallback gives an empty key; a null title ends the same way.
            return Data.Configs.OffersVisualConfig?.GetRewardVisualData(type).TitleLocalization ?? string.Empty;
        }
        catch (KeyNotFoundException)
        {
            // A type missing from the config gives the same empty key as a missing config, so the
            // gap doesn't abort the caller's Setup. Other exceptions still get out.
            return string.Empty;
        }
    }

    /// <summary>A building card's icon by its icon name; null when there is no such sprite.</summary>
    protected static Sprite? CardIcon(string icon) =>
        icon.Length > 0 && Resources.Exists(BaseCardAppearance.IconsPath + icon) ? Resources.Load<Sprite>(BaseCardAppearance.IconsPath + icon) : null;

    /// <summary>
    /// Looks the object up by name at the time of the call, so the names passed by the looks must
    /// match those in the template.
    /// </summary>
    protected T Bind<T>(string name)
        where T : IBind, new() => Panel!.Bind<T>(name);
}

public sealed class CrystalsMainRewardAppearance : MainRewardsAppearanceBase
{
    public string Count { get; private set; } = string.Empty;

    public override void Setup(OfferItemData offerItemData, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offerItemData);
        OfferRewardType type = offerItemData.GetMainRewardType(cohort);
        Bind<LocalisedLabelBind>("Title").SetLocalisation(RewardTitle(type));
        // The invariant culture keeps the text the same in every device language: 1500 becomes
        // "1500", with no group separator.
        Count = offerItemData.GetRewardAmount(type, cohort).ToString(CultureInfo.InvariantCulture);
        Bind<LocalisedLabelBind>("TextCount").Text = Count;
    }
}

public sealed class ChestMainRewardAppearance : MainRewardsAppearanceBase
{
    public override void Setup(OfferItemData offerItemData, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offerItemData);
        // The cast gives null both for no reward and for a reward of another class; either way the
        // lookup below runs with an empty id.
        string chestId = (MainReward(offerItemData, cohort) as ChestOfferReward)?.ChestId ?? string.Empty;
        ChestVisualData? visual = Data.Configs.ChestVisualConfig?.GetVisual(chestId);
        // Guards against a missing config, a missing visual and a visual without a sprite in one
        // test. The title below is still set in each case, with an empty key when there is no
        // visual.
        if (visual?.UiSprite != null)
        {
            Bind<ImageBind>("Icon").Sprite = visual.UiSprite;
        }

        Bind<LocalisedLabelBind>("Title").SetLocalisation(visual?.LocalisationKey ?? string.Empty);
    }
}

public sealed class NoAdsMainAppearance : MainRewardsAppearanceBase
{
    public override void Setup(OfferItemData offerItemData, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offerItemData);
        // The title is the only thing set: this look shows neither an amount nor a picture from
        // the config.
        Bind<LocalisedLabelBind>("Title").SetLocalisation(RewardTitle(offerItemData.GetMainRewardType(cohort)));
    }
}

public sealed class CardMainRewardAppearance : MainRewardsAppearanceBase
{
    public string TitleText { get; private set; } = string.Empty;

    public override void Setup(OfferItemData offerItemData, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offerItemData);
        OfferRewardType type = offerItemData.GetMainRewardType(cohort);
        // A main reward that isn't a card passes a null id here. The amount below is read from the
        // offer and not from the card, so the title is filled even when no card is found.
        CardInfo? card = Data.Configs.CardsConfig?.GetCardInfoById((MainReward(offerItemData, cohort) as CardOfferReward)?.CardId);
        // An amount of 5 gives "x5", which goes to a plain label as finished text and not as a
        // localisation key.
        TitleText = string.Format(CultureInfo.InvariantCulture, "x{0}", offerItemData.GetRewardAmount(type, cohort));
        Bind<LabelBind>("Title").Text = TitleText;
        Sprite? icon = card != null ? CardIcon(card.Icon) : null;
        if (icon != null)
        {
            Bind<ImageBind>("Icon").Sprite = icon;
        }
    }
}

public sealed class HeroLevelMainRewardAppearance : MainRewardsAppearanceBase
{
    public override void Setup(OfferItemData offerItemData, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offerItemData);
        // A missing reward or one of another class leaves the panel as it is, because nothing has
        // been bound or written yet.
        if (MainReward(offerItemData, cohort) is not HeroLevelOfferReward reward)
        {
            return;
        }

        Sprite? icon = Data.Configs.HeroesObjectsConfig?.GetHeroIcon(reward.HeroId);
        if (icon != null)
        {
            Bind<ImageBind>("Icon").Sprite = icon;
        }

        // The reward's Amount is shown as the level: 3 is passed as the argument "3" that the
        // localised text takes.
        Bind<LocalisedLabelBind>("Title").SetLocalisation("UI.Hero.AbilityInfo.CurrentLevel", reward.Amount.ToString(CultureInfo.InvariantCulture));
    }
}

public sealed class HeroExperienceMainRewardAppearance : MainRewardsAppearanceBase
{
    public string TitleText { get; private set; } = string.Empty;

    public override void Setup(OfferItemData offerItemData, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offerItemData);
        if (MainReward(offerItemData, cohort) is not HeroExperienceOfferReward reward)
        {
            return;
        }

        // This picture is chosen by the amount of experience, not by the hero; the hero's own
        // picture is set separately below.
        Sprite? icon = Data.Configs.HeroesObjectsConfig?.GetExperienceSprite(reward.Amount);
        if (icon != null)
        {
            Bind<ImageBind>("Icon").Sprite = icon;
        }

        Sprite? hero = Data.Configs.HeroesObjectsConfig?.GetHeroOfferIcon(reward.HeroId);
        // "HeroIcon" is optional in the template, so its presence is checked before binding,
        // unlike "Icon" and "Title".
        if (hero != null && Panel!.HasObjectToBind("HeroIcon"))
        {
            Bind<ImageBind>("HeroIcon").Sprite = hero;
        }

        // An amount of 250 gives "250xp", written to the label without localisation.
        TitleText = string.Format(CultureInfo.InvariantCulture, "{0}xp", reward.Amount);
        Bind<LabelBind>("Title").Text = TitleText;
    }
}

/// <summary>The additional rewards of an offer in two icon-and-count slots; a third and further are not shown.</summary>
public sealed class AdditionalRewardsAppearance : ISubpanelController
{
    /// <summary>
    /// Runs parallel to _slots: index 0 belongs to "Slot1" and 1 to "Slot2". Adding a slot in Init
    /// means enlarging this array too, or Setup would index past its end.
    /// </summary>
    private readonly AdditionalRewardAppearance?[] _shown = new AdditionalRewardAppearance?[2];
    /// <summary>
    /// Empty until Init, so a Setup before it loops zero times and shows nothing.
    /// </summary>
    private SceneObjectBind[] _slots = Array.Empty<SceneObjectBind>();

    public Panel? Panel { get; private set; }

    public IReadOnlyList<SceneObjectBind> Slots => _slots;

    public IReadOnlyList<AdditionalRewardAppearance?> Shown => _shown;

    public void Init(Panel panel)
    {
        Panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _slots = new[] { panel.Bind<SceneObjectBind>("Slot1"), panel.Bind<SceneObjectBind>("Slot2") };
    }

    public void Setup(OfferItemData offerItemData, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offerItemData);
        List<OfferRewardType> types = offerItemData.GetAdditionalRewardsTypes(cohort);
        // Goes over the slots, not the types, so that unused slots are hidden. One type turns the
        // first slot on and the second off; with three types the third is never reached.
        for (int i = 0; i < _slots.Length; i++)
        {
            bool used = i < types.Count;
            _slots[i].SceneObject.SetActive(used);
            // Cleared first so that a repeated Setup with fewer rewards doesn't keep the
            // controller of a slot that is now hidden.
            _shown[i] = null;
            if (used)
            {
                var slot = new AdditionalRewardAppearance();
                slot.Init(UiUtils.PanelOf(_slots[i]));
                slot.Setup(types[i], offerItemData, cohort);
                _shown[i] = slot;
            }
        }
    }

    public void DeInit()
    {
    }
}

/// <summary>One additional reward: its type's icon and its amount.</summary>
public sealed class AdditionalRewardAppearance : ISubpanelController
{
    private ImageBind _icon = null!;
    private LabelBind _count = null!;

    public Panel? Panel { get; private set; }

    /// <summary>
    /// Read straight from the bound label, so it needs Init to have run and gives the template's
    /// text until Setup writes the amount.
    /// </summary>
    public string CountText => _count.Text;

    /// <summary>The icon set by <see cref="Setup"/>; null while the template's shows.</summary>
    public Sprite? Icon { get; private set; }

    public void Init(Panel panel)
    {
        Panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _icon = panel.Bind<ImageBind>("Icon");
        _count = panel.Bind<LabelBind>("CountText");
    }

    public void Setup(OfferRewardType type, OfferItemData offerItemData, int cohort)
    {
        ArgumentNullException.ThrowIfNull(offerItemData);
        try
        {
            Sprite? sprite = Data.Configs.OffersVisualConfig?.GetRewardVisualData(type).RewardSprite;
            if (sprite != null)
            {
                _icon.Sprite = sprite;
                Icon = sprite;
            }
        }
        catch (KeyNotFoundException)
        {
            // The content check demands every type's look; a gap keeps the template's icon.
        }

        // Stands after the try block so that the amount is written even when the type has no
        // visual data.
        _count.Text = offerItemData.GetRewardAmount(type, cohort).ToString(CultureInfo.InvariantCulture);
    }

    public void DeInit()
    {
    }
}

/// <summary>The offer's background colour and, for a timed offer, its timer background.</summary>
public sealed class OfferBackgroundAppearance : ISubpanelController
{
    private SceneObjectBind _purple = null!;
    private SceneObjectBind _green = null!;
    private SceneObjectBind _purpleTimer = null!;
    private SceneObjectBind _greenTimer = null!;

    public Panel? Panel { get; private set; }

    public void Init(Panel panel)
    {
        Panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _purple = panel.Bind<SceneObjectBind>("PurpleBackground");
        _green = panel.Bind<SceneObjectBind>("GreenBackground");
        _purpleTimer = panel.Bind<SceneObjectBind>("PurpleTimerBackground");
        _greenTimer = panel.Bind<SceneObjectBind>("GreenTimerBackground");
    }

    public void Setup(OfferItemData offer, OfferVisualData visual)
    {
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(visual);
        // Both colours go off before one goes on, so a second Setup with another colour doesn't
        // leave two showing. The choice below tests for Purple alone; any other background type
        // gets the green one.
        _purple.SceneObject.SetActive(false);
        _green.SceneObject.SetActive(false);
        _purpleTimer.SceneObject.SetActive(offer.IsHasTimer);
        _greenTimer.SceneObject.SetActive(offer.IsHasTimer);
        (visual.BackgroundType == BackgroundType.Purple ? _purple : _green).SceneObject.SetActive(true);
    }

    public void DeInit()
    {
    }
}

/// <summary>A card's icon on an offer.</summary>
public sealed class OfferCardAppearance : ISubpanelController
{
    private ImageBind _icon = null!;

    public Panel? Panel { get; private set; }

    public void Init(Panel panel)
    {
        Panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _icon = panel.Bind<ImageBind>("Icon");
    }

    public void Setup(CardInfo card)
    {
        ArgumentNullException.ThrowIfNull(card);
        string path = BaseCardAppearance.IconsPath + card.Icon;
        // An empty icon name would leave just the folder prefix as the path, so it is ruled out
        // before the resource check. In both cases the icon already shown stays.
        if (card.Icon.Length > 0 && Resources.Exists(path))
        {
            _icon.Sprite = Resources.Load<Sprite>(path);
        }
    }

    public void DeInit()
    {
    }
}
