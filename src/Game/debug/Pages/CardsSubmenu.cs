using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Cards": unlock every card or one, add copies, set a level, and the two card switches the portal and the
/// skeletons read ("Super box" lives in memory only, the skeletons' switch is stored).
/// </summary>
public static class CardsSubmenu
{
    public const string Title = "Cards";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        List<string> ids = Data.Configs.CardsConfig?.AllCards.Select(c => c.Id).ToList() ?? [];
        CardsMeta cards = Data.Meta.Cards;

        // The label is singular, but the button unlocks the whole collection.
        DDMButton.Create(context, "Unlock card", () => ids.ForEach(cards.UnlockCard));
        // An empty card table leaves the lists empty: their buttons then have no card to act on.
        DDMDropdownButton.Create(context, "Open card", () => ids, id =>
        {
            if (id.Length > 0)
            {
                cards.UnlockCard(id);
            }
        });
        DDMDropdownInput.Create(context, "Add cards", () => ids, (text, id) =>
        {
            if (id.Length > 0 && DDMMain.TryParseWhole(text, out int count))
            {
                cards.AddCards(id, count);
            }
        });
        DDMDropdownInput.Create(context, "Set cards level", () => ids, (text, id) =>
        {
            if (id.Length > 0 && DDMMain.TryParseWhole(text, out int level))
            {
                cards.SetCardLevel(id, level);
            }
        });
        DDMCheckbox.Create(context, "Super box On/Off", Data.Debug.IsPortalSuperBox, value => Data.Debug.IsPortalSuperBox = value);
        DDMCheckbox.Create(context, "Always Exploding skeletons On/Off", Data.Debug.IsAlwaysExplodingSkeletons.Value, value => Data.Debug.IsAlwaysExplodingSkeletons.Value = value);
    }
}
