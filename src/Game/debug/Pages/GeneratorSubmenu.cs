using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Generator": the reward-piece generator through its debug operations (they act on the first live
/// generator), the choice of the generator entry the level's generators use until the next level start, and the
/// reward-piece bubbles. The state, set, filler size and bubble count are those of the moment the page was built.
/// </summary>
public static class GeneratorSubmenu
{
    public const string Title = "Generator";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        GeneratorService generators = Service.Require<GeneratorService>(nameof(GeneratorSubmenu));
        RewardPiecesService pieces = Service.Require<RewardPiecesService>(nameof(GeneratorSubmenu));
        DDMButton.Create(context, "Remove all reward pieces", pieces.DebugCleanupPieces);
        DDMButton.Create(context, "Unlock generator", generators.DebugUnprotectGenerators);
        DDMLabel.Create(context, "State: " + generators.DebugGetGeneratorStateString());
        DDMInputButton.Create(context, "Set generator active set", "Set", InputContentType.Integer, generators.DebugGetGeneratorSetIndex().ToString(CultureInfo.InvariantCulture), text =>
        {
            if (DDMMain.TryParseWhole(text, out int set))
            {
                generators.DebugSetGeneratorSetIndex(set);
            }
        });
        DDMInputButton.Create(context, "Fill generator with extra set, desired item count:", "Fill", InputContentType.Integer, generators.DebugGetFillerSetSize().ToString(CultureInfo.InvariantCulture), text =>
        {
            if (DDMMain.TryParseWhole(text, out int size))
            {
                generators.DebugSwitchToFillerSet(size);
            }
        });

        LevelRewardPieceBubbleComponent bubbles = pieces.DebugGetBubblesState();
        CreateGeneratorSetDropdown(context);
        DDMLabel.Create(context, string.Format(
            CultureInfo.InvariantCulture,
            "Bubbles created: {0}/{1}, {2} ",
            bubbles.BubblesDropped,
            Data.Configs.RewardPiecesConfig?.BubbleItemsMaxCount ?? 0,
            bubbles.ReadyToSpawnBubble ? "Ready" : "Timeout"));
        DDMButton.Create(context, "Reset bubble state", pieces.DebugResetBubblesState);
    }

    /// <summary>
    /// "Select generator set", only when the table lists generators: the option of the entry the first generator uses
    /// shows first; choosing one makes every generator of the level use it, and starts the first generator over when
    /// it is past its protection.
    /// </summary>
    public static void CreateGeneratorSetDropdown(DDMContext context)
    {
        if (Data.Configs.GeneratorConfig is not { Generators.Count: > 0 } config)
        {
            return;
        }

        List<string> ids = config.Generators.Select(g => g.Id).ToList();
        EcsFilter? all = DebugRequests.World?.Filter<GeneratorComponent>().End();
        int initial = 0;
        if (First(all) is int generator && config.GetGeneratorData(Data.Battle.Pools.GeneratorPool.Get(generator).Id) is { } used)
        {
            initial = Math.Max(0, ids.IndexOf(used.Id));
        }

        DDMDropdown.Create(context, "Select generator set", () => ids, () => initial, index =>
        {
            if (index < 0 || index >= ids.Count)
            {
                return;
            }

            Data.Debug.DebugGeneratorId = ids[index];
            if (First(all) is int first)
            {
                ref GeneratorComponent state = ref Data.Battle.Pools.GeneratorPool.Get(first);
                if (state.State > GeneratorState.NotProtected)
                {
                    state.State = GeneratorState.NotProtected;
                }
            }
        });
    }

    // Destroyed ones count too: the choice starts over whatever generator entered the filter first.
    private static int? First(EcsFilter? filter)
    {
        if (filter != null && filter.GetWorld().IsAlive())
        {
            foreach (int entity in filter)
            {
                return entity;
            }
        }

        return null;
    }
}
