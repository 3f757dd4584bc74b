using System.Text.RegularExpressions;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Architecture;

/// <summary>
/// Which top-level folders (areas) of src/Game name types declared in which others, read from the source, held to one
/// direction: an area names only types of the areas below it in <see cref="Order"/>. An arrow against the order fails
/// unless <see cref="Exceptions"/> lists it with its reason; an exception whose arrow is gone fails too, so the list
/// only shrinks. The lowest areas (foundation, battlefield, world) are also pinned to the very types they name in ui,
/// presentation and screens.
/// </summary>
public class FolderDirectionTests
{
    /// <summary>The areas from the bottom up.</summary>
    public static readonly string[] Order =
    [
        "foundation", "battlefield", "world", "heroes", "analytics", "ui", "persistence", "tutorial", "economy", "screens",
        "presentation", "debug", "bot",
    ];

    /// <summary>The arrows against the order that remain, "from -> to", each with why it is there.</summary>
    public static readonly (string Arrow, string Reason)[] Exceptions =
    [
        ("foundation -> persistence", "the process-wide services build the cloud save manager and the save migration with the player data"),
        ("battlefield -> world", "the attack, placement and reward systems work on the level objects' components and the field's services"),
        ("battlefield -> heroes", "damage, drag and placement act on heroes, baffers and ability effects"),
        ("battlefield -> analytics", "attacks, moves and chests report to the analytics service"),
        ("battlefield -> ui", "the building popups are panels, and income and rewards queue popups and fly money to the counters"),
        ("battlefield -> persistence", "destroyed and dropped objects keep their persistent ids for the battle save"),
        ("battlefield -> tutorial", "drag, loot and building income obey the tutorial's blockers"),
        ("battlefield -> economy", "rewards and building income apply cards, chests and the double income"),
        ("battlefield -> screens", "the building popups open the bank, card and reward screens"),
        ("battlefield -> presentation", "unit creation, placement and the exploding skeleton start field animations"),
        ("world -> heroes", "the level composition (battle order, level services) builds the heroes' systems and services"),
        ("world -> analytics", "the level composition builds the analytics systems and service"),
        ("world -> ui", "the level controller builds the panel manager and maps the interface panels"),
        ("world -> persistence", "the level composition builds the battle save's systems and services"),
        ("world -> tutorial", "the level composition builds the tutorial's system and service"),
        ("world -> economy", "the level composition builds the economy's systems and services"),
        ("world -> screens", "the panel table maps the screens and popups; the crystal prompt is a level service"),
        ("world -> presentation", "the battle order builds the field-panel, animation and audio systems"),
        ("world -> debug", "a development composition adds the cheats and the debug menu"),
        ("world -> bot", "a development composition adds the bot's systems"),
        ("heroes -> analytics", "heroes, generators and reward pieces report to the analytics service"),
        ("heroes -> ui", "the generator and reward-piece panels and the hero level-up message"),
        ("heroes -> persistence", "ability effects and reward pieces keep persistent ids for the battle save"),
        ("heroes -> tutorial", "the portal, stagecoach, reward pieces and highlights obey the tutorial's blockers"),
        ("heroes -> economy", "portal and stagecoach boxes draw economy rewards; hero level-ups read cards and ads"),
        ("heroes -> screens", "a bubbled reward piece opens the unbubble popup"),
        ("heroes -> presentation", "the heroes', generators' and boxes' field panels and animations"),
        ("analytics -> persistence", "field reports name objects by their persistent ids"),
        ("analytics -> economy", "the reports read prices, chests, wheel slots and HUD bonus rewards"),
        ("ui -> persistence", "the settings and cloud-save popups show the cloud save's state"),
        ("ui -> economy", "the main screen's buttons and price buttons read offers, chests, the wheel and the double income"),
        ("ui -> screens", "the bottom buttons, counters and flights open or follow the bank, wheel and heroes screens"),
        ("persistence -> economy", "the battle save stores HUD bonuses and pending offer purchases"),
        ("tutorial -> screens", "the library and unbubble tutorials point at those screens' cards and buttons"),
        ("tutorial -> presentation", "the building, gate and generator tutorials point at field panels"),
        ("economy -> screens", "offers, adverts and HUD bonuses open their screens and popups"),
        ("screens -> presentation", "the reward chest screen opens the buffs popup and waits for the gate reward popup to close"),
        ("debug -> bot", "the bot page starts and stops the automatic player"),
    ];

    /// <summary>The types the lowest areas name in ui, presentation and screens, "from -> to: type".</summary>
    public static readonly string[] LowerToUpperTypes =
    [
        "battlefield -> presentation: DeathAnimationComponent",
        "battlefield -> presentation: ProcedureAnimationService",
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
        "world -> presentation: GeneratorChainsPopup",
        "world -> presentation: GeneratorInfoButtonSubpanel",
        "world -> presentation: HeroUi",
        "world -> presentation: JustCreatedUiComponent",
        "world -> presentation: LockedBuildingUi",
        "world -> presentation: PortalUi",
        "world -> presentation: ProcedureAnimationService",
        "world -> presentation: RewardPieceUi",
        "world -> presentation: UpgradeBuildingPopup",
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
        "world -> presentation: BuildingsVisualConfig",
        "world -> ui: CopyToClipboardSubpanel",
    ];

    private const string NotListed = "not listed: ";

    private static readonly string[] LowerFolders = ["foundation", "world", "battlefield"];

    private static readonly string[] UpperFolders = ["ui", "presentation", "screens"];

    [Fact]
    public void EveryAreaHasOnePlaceInTheOrder()
    {
        string[] folders = Directory.GetDirectories(Path.Combine(GameProcess.RepositoryRoot, "src", "Game"))
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj" or "Properties"))
            .Select(name => name!)
            .Order(StringComparer.Ordinal)
            .ToArray();

        Assert.Equal(folders, Order.Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void EveryArrowPointsDownTheOrderSaveTheListedExceptions()
    {
        Dictionary<(string From, string To), SortedSet<string>> found = FolderReferences.Read(Path.Combine(GameProcess.RepositoryRoot, "src", "Game"));
        Assert.All(Exceptions, e => Assert.False(string.IsNullOrWhiteSpace(e.Reason), e.Arrow + " has no reason"));

        string[] against = found.Keys
            .Where(k => Array.IndexOf(Order, k.From) < Array.IndexOf(Order, k.To))
            .Select(k => k.From + " -> " + k.To)
            .ToArray();
        string[] problems = ListProblems(against, Exceptions.Select(e => e.Arrow))
            .Select(p => p.StartsWith(NotListed, StringComparison.Ordinal) ? p + "   via " + string.Join(", ", found[Split(p[NotListed.Length..])]) : p)
            .ToArray();

        Assert.True(problems.Length == 0, "Arrows against the order (move the type, or list the arrow with its reason), stale or doubled entries:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheLowerFoldersReachTheInterfaceFoldersOnlyThroughTheListedTypes()
    {
        Dictionary<(string From, string To), SortedSet<string>> found = FolderReferences.Read(Path.Combine(GameProcess.RepositoryRoot, "src", "Game"));
        IEnumerable<string> named = found
            .Where(p => LowerFolders.Contains(p.Key.From) && UpperFolders.Contains(p.Key.To))
            .SelectMany(p => p.Value.Select(type => p.Key.From + " -> " + p.Key.To + ": " + type));

        string[] problems = ListProblems(named, LowerToUpperTypes);
        Assert.True(problems.Length == 0, "A lower folder names a type of ui, presentation or screens (a stand-in or an event there, then listed):\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData("a -> b", "a -> b", "")]
    [InlineData("a -> b", "", "not listed: a -> b")]
    [InlineData("", "a -> b", "listed but no longer in the source: a -> b")]
    [InlineData("a -> b", "a -> b|a -> b", "listed twice: a -> b")]
    [InlineData("a -> b|c -> d", "c -> d|e -> f", "not listed: a -> b|listed but no longer in the source: e -> f")]
    public void AListFailsOnANewEntryAStaleOneAndADuplicate(string found, string listed, string expected)
    {
        static string[] Items(string text) => text.Length == 0 ? [] : text.Split('|');

        Assert.Equal(Items(expected), ListProblems(Items(found), Items(listed)));
    }

    [Fact]
    public void TheReaderSeesQualifiedAndPlainNamesButNotMembersEnumMembersDeclaredNamesCommentsOrTexts()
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
            Write(root, "battlefield/Named.cs", "namespace A; static class Named { public const string Widget = \"w\"; static string? Lever => null; static List<int> Gauge() => []; static Knob? Make() => null; }");

            Dictionary<(string From, string To), SortedSet<string>> found = FolderReferences.Read(root);

            Assert.Equal(new[] { ("battlefield", "ui"), ("battlefield", "world"), ("world", "ui") }, found.Keys.Order().ToArray());
            Assert.Equal(new[] { "Knob" }, found[("battlefield", "ui")]);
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

    // What is found but not listed, what is listed but no longer found, and what is listed more than once.
    private static string[] ListProblems(IEnumerable<string> found, IEnumerable<string> listed)
    {
        var foundSet = new HashSet<string>(found, StringComparer.Ordinal);
        string[] list = listed.ToArray();
        return foundSet.Except(list).Order(StringComparer.Ordinal).Select(a => NotListed + a)
            .Concat(list.Distinct().Except(foundSet).Select(a => "listed but no longer in the source: " + a))
            .Concat(list.GroupBy(a => a, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => "listed twice: " + g.Key))
            .ToArray();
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
                if (!owner.TryGetValue(name.Value, out string? target) || target == folder || !IsTypePosition(text, name.Index) || IsMemberDeclaration(text, name))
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

    // "string CardsConfig => ...", "int Portal = 3;", "void Panel(": a member or local declared under the name of a
    // type elsewhere. The name follows its own type (a word that is not a keyword placing a type, or a type ending in
    // "?", ">" or "]") and comes before "=>", "=", ";", "{" or "(".
    private static bool IsMemberDeclaration(string text, Match name)
    {
        int after = name.Index + name.Length;
        while (after < text.Length && char.IsWhiteSpace(text[after]))
        {
            after++;
        }

        bool declares = after < text.Length && (text[after] is ';' or '{' or '(' || (text[after] == '=' && (after + 1 == text.Length || text[after + 1] != '=')));
        if (!declares)
        {
            return false;
        }

        int end = name.Index;
        while (end > 0 && char.IsWhiteSpace(text[end - 1]))
        {
            end--;
        }

        int start = end;
        while (start > 0 && (char.IsLetterOrDigit(text[start - 1]) || text[start - 1] == '_'))
        {
            start--;
        }

        if (end > 0 && text[end - 1] is '?' or '>' or ']' && end < name.Index)
        {
            return true;
        }

        return start < end && end < name.Index && !TypePlacingKeywords.Contains(text[start..end]);
    }

    private static readonly HashSet<string> TypePlacingKeywords = new(StringComparer.Ordinal)
    {
        "new", "return", "is", "as", "case", "throw", "typeof", "nameof", "default", "sizeof", "in", "out", "ref", "await",
        "yield", "else", "when", "using", "static", "class", "struct", "record", "interface", "enum", "namespace", "where",
        "and", "or", "not", "extension", "params", "this", "base", "readonly", "const", "public", "private", "protected",
        "internal", "override", "virtual", "abstract", "sealed", "partial",
    };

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
