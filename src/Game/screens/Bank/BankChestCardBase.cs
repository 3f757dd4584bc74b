/*
 * Binds the header, description, icon and next-in parts of a bank chest card and fills them from a
 * config row. Init must run before Setup, which writes to the binds and ends in
 * SetupDescriptionText, where each subclass puts its own text.
 */
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>A chest card of a premium or unavailable row.</summary>
public abstract class BankChestCardBase : BaseBankCardAppearance
{
    protected LocalisedLabelBind HeaderText { get; private set; } = null!;

    protected SceneObjectBind NextInTextSceneObjectBind { get; private set; } = null!;

    protected LabelBind DescriptionText { get; private set; } = null!;

    protected ImageBind Icon { get; private set; } = null!;

    public BankChestsData? ChestConfigData { get; private set; }

    public string Description => DescriptionText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        HeaderText = panel.Bind<LocalisedLabelBind>("HeaderText");
        DescriptionText = panel.Bind<LabelBind>("PriceText");
        Icon = panel.Bind<ImageBind>("Icon");
        NextInTextSceneObjectBind = panel.Bind<SceneObjectBind>("TextNext");
    }

    public virtual void Setup(BankChestsData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        // Stored before SetupDescriptionText runs, because PremiumChestCard reads its crystal
        // price from it there.
        ChestConfigData = row;
        ChestVisualData? visual = BankChestRoll.Visual(row.ChestId);
        HeaderText.SetLocalisation(visual?.LocalisationKey ?? string.Empty);
        // A chest without a visual clears the sprite, so a reused card does not keep the previous
        // chest's icon.
        Icon.Sprite = visual?.UiSprite;
        SetupDescriptionText();
    }

    protected abstract void SetupDescriptionText();
}
