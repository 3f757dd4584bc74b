/*
 * Hands each level-object behaviour type to the engine's ComponentRegistry, one generic call per
 * type, so that templates can carry it. The class keeps no state and does not check whether it has
 * already run. Call Register before building objects from templates that use these types, and add
 * a call here when a new behaviour is to be carried by a template.
 */
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>Registers the level-object behaviours (and the engine colliders they use) so templates can carry them.</summary>
public static class WorldComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<BoxCollider>();

        // The base tile has its own entry because it is also used directly: its SetupEntity and
        // SetupPersistentId are empty, so a plain tile's entity gets no components of a special
        // kind and no persistent id.
        ComponentRegistry.Register<LevelTile>();
        ComponentRegistry.Register<GameLevel>();
        ComponentRegistry.Register<TileHeight>();
        ComponentRegistry.Register<LevelLight>();
        // LevelTile.CreateTileData finds this through ILevelTileExtension on the tile's own
        // object, so placed on a child it would be missed.
        ComponentRegistry.Register<EffectOffsets>();
        ComponentRegistry.Register<SpawnAnimationStartPoint>();
        ComponentRegistry.Register<ConditionalAppearance>();
        ComponentRegistry.Register<TutorialsList>();

        ComponentRegistry.Register<Building>();
        ComponentRegistry.Register<BuildingPartAppearance>();
        ComponentRegistry.Register<Catapult>();
        ComponentRegistry.Register<ProtectedBuildingExtension>();
        ComponentRegistry.Register<ProtectorEffectLinkExtension>();
        ComponentRegistry.Register<TowerExtension>();
        ComponentRegistry.Register<TentExtension>();

        ComponentRegistry.Register<Enemy>();
        ComponentRegistry.Register<EnemyMage>();
        ComponentRegistry.Register<EnemyPlant>();
        ComponentRegistry.Register<EnemyHealthModifier>();
        ComponentRegistry.Register<HideUnderFogExtension>();
        ComponentRegistry.Register<MageLinkedEffectExtension>();
        ComponentRegistry.Register<PlantBossExtension>();

        ComponentRegistry.Register<Gates>();
        ComponentRegistry.Register<GatesBoss>();
        ComponentRegistry.Register<ClearOnStageComplete>();
        ComponentRegistry.Register<UnitInCage>();
        ComponentRegistry.Register<ChestReward>();
        ComponentRegistry.Register<DynamiteReward>();
        ComponentRegistry.Register<Generator>();
        ComponentRegistry.Register<RewardPiece>();

        // The generator's leave animation reports its markers through it; the level compiler builds generators too.
        ComponentRegistry.Register<Client.Scripts.Ui.AnimationMarkerTrigger>();

        // No using directive covers Characters; the name resolves through the enclosing
        // namespaces, so moving this class to another namespace can break the line.
        ComponentRegistry.Register<Characters.Shapeshifter>();
        ComponentRegistry.Register<ShapeshifterVisual>();
        ComponentRegistry.Register<Dynamite>();
        ComponentRegistry.Register<Characters.Baffer>();
        ComponentRegistry.Register<Portal>();
        ComponentRegistry.Register<PortalRewardBox>();
        ComponentRegistry.Register<StagecoachBox>();

        ComponentRegistry.Register<EnemySector>();
        ComponentRegistry.Register<SectorRoot>();
        ComponentRegistry.Register<OctopusExtension>();
        ComponentRegistry.Register<WormExtension>();
    }
}
