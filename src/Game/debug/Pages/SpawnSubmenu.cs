using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Spawn": asks the battle for a warrior, a baffer or a dynamite of a level, or puts a reward piece on the
/// field, bubbled or not. Each request becomes an object at its system's next run, where that system finds room.
/// </summary>
public static class SpawnSubmenu
{
    public const string Title = "Spawn";

    public const string DynamiteBombId = "dynamite";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        CreateUnitService units = Service.Require<CreateUnitService>(nameof(SpawnSubmenu));
        RewardPiecesService pieces = Service.Require<RewardPiecesService>(nameof(SpawnSubmenu));
        List<string> pieceIds = Data.Configs.RewardPiecesConfig?.AllPieceIds ?? [];
        bool inBubble = false;

        DDMInputButton.Create(context, "Spawn shapeshifter of lvl:", "Spawn", InputContentType.Integer, "1", text =>
        {
            if (DDMMain.TryParseWhole(text, out int level))
            {
                units.CreateUnitRequest(level);
            }
        });
        DDMButton.Create(context, "Spawn baffer", SpawnBaffer);
        DDMInputButton.Create(context, "Spawn dynamite of lvl: ", "Spawn", InputContentType.Integer, "1", text =>
        {
            if (DDMMain.TryParseWhole(text, out int level))
            {
                SpawnDynamite(level);
            }
        });
        DDMDropdownInput.Create(context, "Spawn reward piece", () => pieceIds, (text, pieceId) =>
        {
            if (pieceId.Length > 0 && DDMMain.TryParseWhole(text, out int level))
            {
                pieces.DebugCreatePiece(pieceId, level, inBubble);
            }
        });
        DDMCheckbox.Create(context, "Spawn in bubble", false, value => inBubble = value);
    }

    /// <summary>A baffer on the first free creation tile.</summary>
    public static void SpawnBaffer()
    {
        if (DebugRequests.New(Data.Battle.Pools.CreateUnitRequestPool) is int request)
        {
            Data.Battle.Pools.BafferRequestFlagPool.Add(request);
        }
    }

    /// <summary>A dynamite of <paramref name="level"/> (0 too) on the first empty tile past the tent's rows.</summary>
    public static void SpawnDynamite(int level)
    {
        if (DebugRequests.New(Data.Battle.Pools.CreateUnitRequestPool) is int request)
        {
            ref DynamiteRewardComponent dynamite = ref Data.Battle.Pools.DynamiteRewardPool.Add(request);
            dynamite.DynamiteLevel = level;
            dynamite.BombId = DynamiteBombId;
        }
    }
}
