using System.Text.RegularExpressions;
using Halvorn.Tests.Support;
using Xunit.Abstractions;

namespace Halvorn.Game.Tests.Architecture;

/// <summary>
/// Which top-level folders of src/Game name types declared in which others, read from the source. A new arrow fails
/// here with its name and the types behind it; adding it to the list is then a one-line, reviewed change. The lower
/// folders (foundation, world, battlefield) are pinned down to the very types they name in ui, presentation and
/// screens: stand-ins, components and events, not panels or systems picked at will.
/// </summary>
public class FolderDirectionTests
{
    /// <summary>Today's arrows, "from -> to".</summary>
    public static readonly string[] Arrows =
    [
        "analytics -> battlefield",
        "analytics -> economy",
        "analytics -> foundation",
        "analytics -> heroes",
        "analytics -> persistence",
        "analytics -> screens",
        "analytics -> ui",
        "analytics -> world",
        "battlefield -> analytics",
        "battlefield -> economy",
        "battlefield -> foundation",
        "battlefield -> heroes",
        "battlefield -> persistence",
        "battlefield -> presentation",
        "battlefield -> screens",
        "battlefield -> tutorial",
        "battlefield -> ui",
        "battlefield -> world",
        // The automatic player plays through the game's own drag components, buttons and popups, restarts levels,
        // resets the meta progress, and asks the cheats to collect the cards of the levels before the current one; its
        // results count the hammers spent from the wallet's change event.
        "bot -> analytics",
        "bot -> battlefield",
        "bot -> debug",
        "bot -> economy",
        "bot -> foundation",
        // The field play moves baffers and heroes out of the way and opens portal and stagecoach boxes.
        "bot -> heroes",
        "bot -> persistence",
        "bot -> presentation",
        "bot -> screens",
        "bot -> ui",
        "bot -> world",
        // The HUD-bonus page reports the bonuses it starts, and the chests page pays its chests with their attribution.
        "debug -> analytics",
        // The cheats act on the battle's rewards, buildings, field specials and panels, and the menu on the battle save.
        "debug -> battlefield",
        // The bot page starts and stops the automatic player.
        "debug -> bot",
        "debug -> economy",
        "debug -> foundation",
        "debug -> heroes",
        "debug -> persistence",
        "debug -> presentation",
        // The crystal spend opens the bank with its reason.
        "debug -> screens",
        "debug -> ui",
        "debug -> world",
        "economy -> analytics",
        // The offers read the field's gate number and off-field chest rewards, watch hidden panels and queue their
        // popups on the main screen, and know the screens whose closing triggers them; the HUD bonus option logics
        // read the field's units, buildings and warrior prices.
        // The portal service turns box rewards into warrior, baffer and dynamite requests
        "economy -> battlefield",
        "economy -> foundation",
        "economy -> heroes",
        // A HUD bonus is a saved battle entity: the bonus service gives it its persistent id and type mask
        "economy -> persistence",
        // The portal service offers an advert box's reward through its popup
        "economy -> screens",
        // The HUD bonus's warrior reward plays the buy sound.
        "economy -> presentation",
        // The portal service reads the tutorial's portal blocker
        "economy -> tutorial",
        // The portal service shows that popup through the panel manager
        "economy -> ui",
        "economy -> world",
        "foundation -> analytics",
        "foundation -> battlefield",
        "foundation -> bot",
        "foundation -> debug",
        "foundation -> economy",
        "foundation -> heroes",
        "foundation -> persistence",
        "foundation -> presentation",
        "foundation -> screens",
        "foundation -> tutorial",
        "foundation -> ui",
        "foundation -> world",
        "heroes -> analytics",
        "heroes -> battlefield",
        "heroes -> economy",
        "heroes -> foundation",
        "heroes -> persistence",
        "heroes -> presentation",
        // The reward pieces open their bubble popup and world panels, and a tutorial hint pauses a bubble.
        "heroes -> screens",
        // The target selection switches loot collection off and the drag markers obey the tutorial's highlight switch.
        // The portal and stagecoach systems read the tutorial's portal and loot blockers
        "heroes -> tutorial",
        // The experience hints float a message subpanel over the hero's panel.
        // The baffer, hero and portal panels are shown through the panel manager
        "heroes -> ui",
        "heroes -> world",
        "persistence -> analytics",
        "persistence -> battlefield",
        "persistence -> economy",
        "persistence -> foundation",
        "persistence -> heroes",
        "persistence -> ui",
        "persistence -> world",
        // The generator panel reports its clicks; its skip popup sends the crystal popup its reason.
        "presentation -> analytics",
        "presentation -> battlefield",
        // The portal panel asks the portal service whether the portal works
        "presentation -> economy",
        "presentation -> foundation",
        "presentation -> heroes",
        // The plant boss's countdown leaves out plants that fell while the save was loaded
        "presentation -> persistence",
        "presentation -> screens",
        // The delivery panels hide while a tutorial holds the portal
        "presentation -> tutorial",
        "presentation -> ui",
        "presentation -> world",
        // The offer popups report their shows.
        "screens -> analytics",
        // The bank's chest popups claim their roll entity as a field chest reward, and its time skips estimate the buildings' income.
        // The heroes screen offers a summon only while the field has a free tile.
        "screens -> battlefield",
        "screens -> economy",
        "screens -> foundation",
        // The unbubble popup opens the piece it was shown for, and offers it free while a tutorial hint shows.
        "screens -> heroes",
        // The reward screen tells the gate panel that a last gate's chest has been shown.
        "screens -> presentation",
        "screens -> tutorial",
        // The reward chest screen hands a frontier chest on to the buffs popup and tells the gate when it closes.
        "screens -> presentation",
        "screens -> ui",
        // A bought time skip sets the game clock; claimed bank chests stand on a tile off the field.
        // The summon area rebuilds when its hero's entity goes; the hero timers follow the game clock.
        // The HUD bonus button and popup read the game clock and hide when the app is paused
        "screens -> world",
        // The tutorial reports its steps, holds a start while something is dragged, and replays this level's
        // tutorials again after a battle save that cannot be trusted.
        "tutorial -> analytics",
        "tutorial -> battlefield",
        // The library tutorial grants the tent card's copies.
        "tutorial -> economy",
        "tutorial -> foundation",
        // The portal tutorial resets the portal's timer and waits for its box.
        "tutorial -> heroes",
        "tutorial -> persistence",
        // Its finger hints, message panels and the panels that hold a tutorial's start.
        "tutorial -> presentation",
        // The library screen, its card popup and the bubble popup that the tutorials point into.
        "tutorial -> screens",
        "tutorial -> ui",
        // The level's tutorial list, the tents, the field's tile locks, the camera and the game clock.
        "tutorial -> world",
        "ui -> analytics",
        "ui -> battlefield",
        "ui -> economy",
        "ui -> foundation",
        "ui -> heroes",
        "ui -> persistence",
        "ui -> presentation",
        "ui -> screens",
        "ui -> tutorial",
        "ui -> world",
        "world -> analytics",
        "world -> battlefield",
        // The development tails of the system and service orders hold the automatic player.
        "world -> bot",
        "world -> debug",
        "world -> economy",
        "world -> foundation",
        "world -> heroes",
        "world -> persistence",
        "world -> presentation",
        "world -> screens",
        "world -> tutorial",
        "world -> ui",
    ];

    /// <summary>The types the lower folders name in ui, presentation and screens, "from -> to: Type".</summary>
    public static readonly string[] LowerToUpperTypes =
    [
        "battlefield -> presentation: AudioManager", // the building popups play their upgrade and automation sounds
        "battlefield -> presentation: DeathAnimationComponent",
        "battlefield -> presentation: ProcedureAnimationService",
        "battlefield -> presentation: Sounds",
        "battlefield -> presentation: WarriorAppearAnimation",
        "battlefield -> screens: BankScreen",
        "battlefield -> screens: BankScreenShownEvent",
        "battlefield -> screens: GeneratorCardScreen",
        "battlefield -> screens: NotEnoughResourcesPopup",
        "battlefield -> screens: NotEnoughResourcesPopupClosed",
        "battlefield -> screens: ReturnPopup",
        "battlefield -> screens: RewardChestScreen",
        "battlefield -> ui: ActionBind",
        "battlefield -> ui: AnimatedMessage",
        "battlefield -> ui: BasePopup",
        "battlefield -> ui: FlyingMoney",
        "battlefield -> ui: ImageBind",
        "battlefield -> ui: LabelBind",
        "battlefield -> ui: PanelQueueRequest",
        "battlefield -> ui: LocalisedLabelBind",
        "battlefield -> ui: MainScreen",
        "battlefield -> ui: Panel",
        "battlefield -> ui: Panels",
        "battlefield -> ui: ResourcesTopPanel",
        "battlefield -> ui: SceneObjectBind",
        "battlefield -> ui: SubpanelBind",
        "battlefield -> ui: UiManager",
        "battlefield -> ui: UiUtils",
        "foundation -> presentation: AnimationFinishedComponent",
        "foundation -> presentation: AnimationInProgressComponent",
        "foundation -> presentation: AttackAnimationComponent",
        "foundation -> presentation: AudioConfig",
        "foundation -> presentation: DeathAnimationComponent",
        "foundation -> presentation: DestroyableUiComponent",
        "foundation -> presentation: DirectMovementAnimationComponent",
        "foundation -> presentation: DirectSequenceAnimationComponent",
        "foundation -> presentation: GatesUIComponent",
        "foundation -> presentation: GatesUnlockAnimationStarted",
        "foundation -> presentation: JustCreatedUiComponent",
        "foundation -> presentation: PlantBossDamageSphereComponent",
        "foundation -> presentation: ProcedureAnimationService",
        "foundation -> presentation: SelectTargetUiComponent",
        "foundation -> presentation: UiUpdatePositionRequestComponent",
        "foundation -> screens: BankOpenReason",
        "foundation -> screens: BankScreen",
        // Not the frame class: the reward piece table's property of that name.
        "foundation -> screens: CardRarity",
        "foundation -> screens: InterstitialPopup",
        "foundation -> screens: NotEnoughCrystalsPopup",
        "foundation -> ui: CopyToClipboardSubpanel",
        "foundation -> ui: LargeNumbersFormatter",
        "foundation -> ui: Panel",
        "foundation -> ui: Panels",
        "foundation -> ui: RateUsPopup",
        "foundation -> ui: UiManager",
        "foundation -> ui: UiTemplates",
        "world -> presentation: AttackAnimationService",
        "world -> presentation: AttackersAnimationSystem",
        "world -> presentation: AudioBoxSystem",
        "world -> presentation: AudioBubbleSystem",
        "world -> presentation: BuffsReceivedPopup",
        "world -> presentation: AudioDeathSystem",
        "world -> presentation: AudioDragSystem",
        "world -> presentation: AudioExplosionSystem",
        "world -> presentation: AudioGeneratorSystem",
        "world -> presentation: AudioHitSystem",
        "world -> presentation: AudioPrincessSystem",
        "world -> presentation: ExplodeEventsAnimationSystem",
        "world -> presentation: GlobalEventToComponentTranslator",
        "world -> presentation: ProceduralAnimationsSystem",
        "world -> presentation: WarriorHitEventsAnimationSystem",
        "world -> presentation: AudioManager",
        "world -> presentation: BafferUi",
        "world -> presentation: BaseUnitUi",
        "world -> presentation: BuildingUI",
        "world -> presentation: BuildingUISystem",
        "world -> presentation: CageUi",
        "world -> presentation: FinishDeathAnimationSystem",
        "world -> presentation: GeneratorBuildingSkipPopup",
        "world -> presentation: GeneratorUi",
        "world -> presentation: GatesUI",
        "world -> presentation: GatesUnlockAnimationStarted",
        "world -> presentation: FrontierGatesRewardPopup",
        "world -> presentation: FinalGatesRewardPopup",
        "world -> presentation: BuffsReceivedPopup",
        "world -> presentation: GeneratorChainsPopup",
        "world -> presentation: GeneratorInfoButtonSubpanel",
        "world -> presentation: HeroUi",
        "world -> presentation: JustCreatedUiComponent",
        "world -> presentation: LockedBuildingUi",
        "world -> presentation: PortalUi",
        "world -> presentation: ProcedureAnimationService",
        "world -> presentation: RewardPieceUi",
        "world -> presentation: UpgradeBuildingPopup",
        "world -> presentation: Sounds",
        "world -> presentation: StagecoachUi",
        "world -> presentation: StartDeathAnimationSystem",
        "world -> presentation: WarriorUI",
        "world -> presentation: DestroyableObjectUIPlantBoss", // the battle order builds the field-panel systems; the level maps their panels
        "world -> presentation: DestroyableObjectUIWithSeparating", // the battle order builds the field-panel systems; the level maps their panels
        "world -> presentation: DestroyableUIMoveSystem", // the battle order builds the field-panel systems; the level maps their panels
        "world -> presentation: DestroyableUISystem", // the battle order builds the field-panel systems; the level maps their panels
        "world -> presentation: WarriorUiSystem", // the battle order builds the field-panel systems; the level maps their panels
        "world -> presentation: CageUiSystem", // the battle order builds the field-panel systems; the level maps their panels
        "world -> presentation: GatesUiSystem", // the battle order builds the gate tap among the field-panel systems
        "world -> presentation: IdleAnimationsSystem", // the battle order builds the enemies' idle animations
        "world -> presentation: InitialAnimationsSystem", // the battle order builds the enemies' idle animations
        "world -> presentation: PlantBossLevelAnimationSystem", // the battle order builds the plant boss's level countdown
        "world -> screens: BankFreeChestPopup",
        "world -> screens: BankPremiumChestPopup",
        "world -> screens: BankScreen",
        "world -> screens: BuyCardBankPopup",
        "world -> screens: BuyHammersPopup",
        "world -> screens: BuyTimeSkipperPopup",
        "world -> screens: CardInfoPopup",
        "world -> screens: ChestInfoPopup",
        "world -> screens: DoubleIncomePopup",
        "world -> screens: FortuneWheelScreen",
        "world -> screens: GeneratorCardScreen",
        "world -> screens: HeroAbilityInfoPopup",
        "world -> screens: HeroBuyExpPopup",
        "world -> screens: HeroesScreen",
        "world -> screens: HudBonusButton",
        "world -> screens: HudBonusPopup",
        "world -> screens: InterstitialPopup",
        "world -> screens: LibraryScreen",
        "world -> screens: LibraryUpdateCardPopup", // the panel table maps the card upgrade popup
        "world -> screens: NotEnoughCrystalsPopup",
        "world -> screens: NotEnoughCrystalsPrompt",
        "world -> screens: NotEnoughResourcesPopup",
        "world -> screens: OfferBeginnerPackPopup",
        "world -> screens: OfferCardPackPopup",
        "world -> screens: OfferGemsPopup",
        "world -> screens: OfferNoAdsPackPopup",
        "world -> screens: OfferSupplyPackPopup",
        "world -> screens: PortalAdsDoubleRewardsPopup",
        "world -> screens: PortalAdsRewardPopup",
        "world -> screens: ReturnPopup",
        "world -> screens: ReturnX2Popup",
        "world -> screens: RewardChestScreen",
        "world -> screens: RewardUnbubblePopup",
        "world -> screens: TimeSkipperScreen",
        "world -> screens: TimeSkipperShadowScreen",
        "world -> screens: TutorialFortuneWheelPopUp",
        // The panel table maps the upgrade card screen
        "world -> screens: UpgradeCardScreen",
        "world -> ui: AnimationMarkerTrigger",
        "world -> ui: CloudSaveClaimRewardPopup",
        "world -> ui: CloudSaveTutorialPopup",
        "world -> ui: DebugUi", // the level maps the development panel
        "world -> ui: ConfirmationPopup",
        "world -> ui: CurrentLevelSubpanel",
        "world -> ui: IPanelController",
        "world -> ui: LabelBind",
        "world -> ui: LoginHelpPopup",
        "world -> ui: MainBottomButtons",
        "world -> ui: MainRightBottomSubpanel",
        "world -> ui: MainScreen",
        "world -> ui: MainScreenParent",
        "world -> ui: NoConnectionPopup",
        "world -> ui: OffersPanel",
        "world -> ui: Panel",
        "world -> ui: Panels",
        "world -> ui: RateUsPopup",
        "world -> ui: ResourcesTopPanel",
        "world -> ui: RestoreProgressConfirmPopup",
        "world -> ui: RestoreProgressPopup",
        "world -> ui: SettingsPopup",
        "world -> ui: TutorialMessage",
        "world -> ui: UiManager",
        "world -> ui: UiTemplates", // the field check scene loads the interface templates its level objects' panels need
        "world -> ui: VersionSubpanel",
        "world -> ui: WarriorsCounterSubpanel",
    ];

    private static readonly string[] LowerFolders = ["foundation", "world", "battlefield"];

    private static readonly string[] UpperFolders = ["ui", "presentation", "screens"];

    private readonly ITestOutputHelper _output;

    public FolderDirectionTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void NoFolderNamesTypesOfAFolderOffTheList()
    {
        Dictionary<(string From, string To), SortedSet<string>> found = FolderReferences.Read(Path.Combine(GameProcess.RepositoryRoot, "src", "Game"));

        string[] added = found.Keys.Select(k => k.From + " -> " + k.To).Except(Arrows).Order(StringComparer.Ordinal).ToArray();
        ReportStale(found.Keys.Select(k => k.From + " -> " + k.To), Arrows);
        Assert.True(added.Length == 0, "New folder arrows (add them to Arrows once reviewed):\n" + string.Join("\n", added.Select(a => a + "   via " + string.Join(", ", found[Split(a)]))));
    }

    [Fact]
    public void TheLowerFoldersReachTheInterfaceFoldersOnlyThroughTheListedTypes()
    {
        Dictionary<(string From, string To), SortedSet<string>> found = FolderReferences.Read(Path.Combine(GameProcess.RepositoryRoot, "src", "Game"));
        var named = found
            .Where(p => LowerFolders.Contains(p.Key.From) && UpperFolders.Contains(p.Key.To))
            .SelectMany(p => p.Value.Select(type => p.Key.From + " -> " + p.Key.To + ": " + type))
            .ToList();

        string[] added = named.Except(LowerToUpperTypes).Order(StringComparer.Ordinal).ToArray();
        ReportStale(named, LowerToUpperTypes);
        Assert.True(added.Length == 0, "New types a lower folder names in ui, presentation or screens (a stand-in or an event there, then listed):\n" + string.Join("\n", added));
    }

    [Fact]
    public void TheReaderSeesQualifiedAndPlainNamesButNotMembersCommentsOrTexts()
    {
        string root = Path.Combine(Path.GetTempPath(), "folder-direction-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root, "ui/Widget.cs", "namespace A; public sealed class Widget { public int Count; }");
            Write(root, "ui/Gauge.cs", "namespace A; public enum Gauge { One }");
            Write(root, "ui/Knob.cs", "namespace A; public struct Knob { }");
            Write(root, "ui/Lever.cs", "namespace A; public sealed class Lever { }");
            Write(root, "world/Reason.cs", "namespace A; public enum Reason : byte { Lever = 1, Other }");
            Write(root, "world/Clock.cs", "namespace A; public sealed class Clock { public Knob K; }");
            Write(root, "world/Uses.cs", "namespace A; sealed class Uses { Client.Scripts.Gauge g; int n = x.Widget; /* Widget */ string s = \"// Widget\"; // Widget\n }");
            Write(root, "battlefield/Member.cs", "namespace A; sealed class Member { int M(Clock c) => c.Widget; }");

            Dictionary<(string From, string To), SortedSet<string>> found = FolderReferences.Read(root);

            Assert.Equal(new[] { ("battlefield", "world"), ("world", "ui") }, found.Keys.Order().ToArray());
            Assert.Equal(new[] { "Gauge", "Knob" }, found[("world", "ui")]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static (string, string) Split(string arrow)
    {
        string[] parts = arrow.Split(" -> ");
        return (parts[0], parts[1]);
    }

    // An entry no longer in the source is only reported: another branch may still need it until the merge.
    private void ReportStale(IEnumerable<string> found, IEnumerable<string> listed)
    {
        foreach (string stale in listed.Except(found))
        {
            _output.WriteLine("listed but no longer in the source: " + stale);
        }
    }
}

/// <summary>Reads, for each top-level folder of a source tree, the types of the other folders its files name.</summary>
internal static partial class FolderReferences
{
    /// <summary>
    /// Arrows with the type names behind them. A type is one a file declares (class, struct, record, interface,
    /// enum) and only one folder declares; a name counts where it is written plainly or qualified from a namespace
    /// root, not after a member access (so a property named like a type is not a reference). Comments and texts are
    /// left out; files directly in the root belong to no folder.
    /// </summary>
    public static Dictionary<(string From, string To), SortedSet<string>> Read(string root)
    {
        var sources = new List<(string Folder, string Text)>();
        var declaredIn = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string[] parts = Path.GetRelativePath(root, file).Split(Path.DirectorySeparatorChar);
            if (parts.Length < 2 || parts.Contains("bin") || parts.Contains("obj"))
            {
                continue;
            }

            string text = EnumBody().Replace(Strip(File.ReadAllText(file)), "{}");
            sources.Add((parts[0], text));
            foreach (Match declaration in Declaration().Matches(text))
            {
                string name = declaration.Groups[1].Value;
                if (!declaredIn.TryGetValue(name, out HashSet<string>? folders))
                {
                    declaredIn[name] = folders = new HashSet<string>(StringComparer.Ordinal);
                }

                folders.Add(parts[0]);
            }
        }

        var owner = declaredIn.Where(p => p.Value.Count == 1).ToDictionary(p => p.Key, p => p.Value.Single(), StringComparer.Ordinal);
        var arrows = new Dictionary<(string, string), SortedSet<string>>();
        foreach ((string folder, string text) in sources)
        {
            foreach (Match name in TypeName().Matches(text))
            {
                if (!owner.TryGetValue(name.Value, out string? target) || target == folder || !IsTypePosition(text, name.Index))
                {
                    continue;
                }

                if (!arrows.TryGetValue((folder, target), out SortedSet<string>? types))
                {
                    arrows[(folder, target)] = types = new SortedSet<string>(StringComparer.Ordinal);
                }

                types.Add(name.Value);
            }
        }

        return arrows;
    }

    // After a dot the name is a member unless the dotted chain before it starts at a namespace root.
    private static bool IsTypePosition(string text, int index)
    {
        if (index == 0 || text[index - 1] != '.')
        {
            return true;
        }

        int start = index - 1;
        while (start > 0 && (char.IsLetterOrDigit(text[start - 1]) || text[start - 1] is '.' or '_'))
        {
            start--;
        }

        string chain = text[start..index];
        return chain.StartsWith("Client.", StringComparison.Ordinal) || chain.StartsWith("Halvorn.", StringComparison.Ordinal);
    }

    // One pass, so a "//" inside a text or a quote inside a comment is read as what it is.
    // A comment keeps its line breaks, so a position in the stripped text is on the same line as in the file.
    internal static string Strip(string source) =>
        CommentOrLiteral().Replace(source, m => (m.Value[0] == '/' ? " " : m.Value[0] == '\'' ? "''" : "\"\"") + new string('\n', m.Value.Count(c => c == '\n')));

    [GeneratedRegex(@"\b(?:class|struct|record|interface|enum)\s+([A-Z]\w*)")]
    private static partial Regex Declaration();

    // An enum's members are names of its own, not references, even where a type elsewhere has the same name.
    [GeneratedRegex(@"(?<=\benum\s+\w+\s*(?::\s*\w+\s*)?)\{[^}]*\}")]
    private static partial Regex EnumBody();

    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex TypeName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrLiteral();
}
