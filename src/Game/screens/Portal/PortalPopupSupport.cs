/*
 * Gathers the stateless helpers that the portal popup and reward cell call to reach a box's pooled
 * record, choose advert placements and update optional controls. IsBoxAlive is the gate for the
 * box helpers: a missing box yields null or false on reads and turns Open and Destroy into no-ops.
 * The control helpers likewise accept null binds, so callers need not check which objects a panel
 * contains.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>What both portal ad popups and their cells share: the box, the ad placements and the ad button's texts.</summary>
internal static class PortalPopupSupport
{
    public const string AdsButtonKey = "UI.PortalBox.Button";

    /// <summary>
    /// Looked up on every read, not cached. It shares its key with the disabled text and differs
    /// only in the argument, a sprite tag here and an empty string there.
    /// </summary>
    public static string AdsEnabledText => Locale.GetLocalisedString(AdsButtonKey, "<sprite=8>");

    public static string AdsDisabledText => Locale.GetLocalisedString(AdsButtonKey, string.Empty);

    /// <summary>
    /// The order matters, as each test guards the next: the world must exist and be alive before it
    /// is asked about an entity, and -1 is rejected before it gets there. The record itself comes
    /// from Data.Battle's pool, so the box must belong to that battle.
    /// </summary>
    public static bool IsBoxAlive(EcsWorld? world, int box) =>
        world != null && world.IsAlive() && box >= 0 && world.IsEntityAlive(box) && Data.Battle.Pools.PortalRewardBoxPool.Has(box);

    public static PortalRewardsGroup? Group(EcsWorld? world, int box) =>
        IsBoxAlive(world, box) ? Data.Battle.Pools.PortalRewardBoxPool.Get(box).RewardGroupData : null;

    /// <summary>
    /// False means either not opened or gone; a caller that must tell these apart also asks
    /// IsBoxAlive.
    /// </summary>
    public static bool IsOpened(EcsWorld? world, int box) => IsBoxAlive(world, box) && Data.Battle.Pools.PortalRewardBoxPool.Get(box).Opened;

    /// <summary>Opens the box for the paying system, with the chosen reward.</summary>
    public static void Open(EcsWorld? world, int box, int rewardIndex)
    {
        if (!IsBoxAlive(world, box))
        {
            return;
        }

        // Taken by ref so that the two writes reach the record held in the pool.
        ref PortalRewardBoxComponent record = ref Data.Battle.Pools.PortalRewardBoxPool.Get(box);
        record.Opened = true;
        // The index is not compared with the group's reward count here, so the caller must pass
        // one that fits.
        record.RewardIndex = rewardIndex;
    }

    public static void Destroy(EcsWorld? world, int box)
    {
        if (IsBoxAlive(world, box))
        {
            PortalService.Destroy(box);
        }
    }

    /// <summary>The single popup's placement by the kind of the group's first reward.</summary>
    public static string SinglePlacement(RewardType? type) => type == RewardType.Warrior
        ? Service.VelbrinService.RewardedPortalChestWarrior
        : CellPlacement(type);

    /// <summary>A cell's placement by the kind of the group's first reward (not the cell's own).</summary>
    public static string CellPlacement(RewardType? type)
    {
        VelbrinService velbrin = Service.VelbrinService;
        // Null and kinds without an arm, such as Timeskip, give an empty string. Warrior gives the
        // extended placement here; SinglePlacement catches that kind earlier to use its own.
        return type switch
        {
            RewardType.Baffer => velbrin.RewardedPortalChestBuffer,
            RewardType.Gold => velbrin.RewardedPortalChestGold,
            RewardType.Hammer => velbrin.RewardedPortalChestHammers,
            RewardType.Warrior => velbrin.RewardedPortalChestWarriorExtended,
            _ => string.Empty,
        };
    }

    /// <summary>
    /// Asks whether the object exists before binding it, so a panel without it gives null.
    /// </summary>
    public static T? Optional<T>(Panel panel, string name)
        where T : class, IBind, new() => panel.HasObjectToBind(name) ? panel.Bind<T>(name) : null;

    public static void Show(SceneObjectBind? bind, bool active)
    {
        // Also skips a bind whose scene object has already been destroyed.
        if (bind != null && bind.SceneObject.IsAlive())
        {
            bind.SceneObject.SetActive(active);
        }
    }

    public static void Write(LabelBind? label, string? text)
    {
        if (label != null)
        {
            // A null text clears the label, so no earlier text is left behind.
            label.Text = text ?? string.Empty;
        }
    }

    public static void Picture(ImageBind? image, Sprite? sprite)
    {
        // Unlike Write, a null value changes nothing here: the image keeps its current sprite.
        if (image != null && sprite != null)
        {
            image.Sprite = sprite;
        }
    }
}
