using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The card view of a building card, as far as the card-upgrade popup needs it: the building's icon in "Icon" and
/// the card's level in "LevelText" (both optional). The meta screens give it its frame, rarity and count.
/// </summary>
public sealed class BuildingCard
{
    private ImageBind? _icon;
    private LabelBind? _level;

    public string? CardId { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _icon = panel.HasObjectToBind("Icon") ? panel.Bind<ImageBind>("Icon") : null;
        _level = panel.HasObjectToBind("LevelText") ? panel.Bind<LabelBind>("LevelText") : null;
    }

    public void SetupCard(string cardId, bool isButton)
    {
        CardId = cardId;
        if (_icon != null)
        {
            string visualId = Data.Configs.BuildingConfig?.GetBuildingData(cardId)?.VisualId ?? BuildingsVisualConfig.DefaultIconId;
            _icon.Sprite = Data.Configs.BuildingsVisualConfig?.GetBuildingIconWithId(visualId);
        }

        if (_level != null)
        {
            int level = Data.Meta.Cards.GetCardLevelOrFirst(cardId);
            _level.Text = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void DeInit()
    {
        _icon = null;
        _level = null;
    }
}
