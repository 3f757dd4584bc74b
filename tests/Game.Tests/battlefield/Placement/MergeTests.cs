/*
 * Tests merging on a PlacementField, a reduced battle whose frames the test runs by hand. Most
 * tests place two objects, drag one onto the other with DragAlong and read the result from the
 * component pools, the recorded events and the battle data; the rule tests ask MergeService
 * directly without a drag. Across the merges the dragged entity dies and the partner, on whose
 * tile it was dropped, lives on one level higher. Events have to be recorded before the drag, and
 * effects registered before the first frame that may show them. Splash, Piece, RegisterEffects and
 * Effects build or find what the plain field does not supply.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>Dropping an object on an equal one: the merge rule, the merge itself and its effects.</summary>
[Collection("Runtime")]
public class MergeTests
{
    [Fact]
    public void TwoEqualWarriorsMergeIntoOneOfTheNextLevelOnThePartnersTile()
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1, level: 2);
        int partner = field.Warrior(5, 3, level: 2);
        // Gives the partner an age to report: the merge has to pass these 3 minutes on in the
        // upgrade event and then start the partner's time again from zero.
        PlacementField.Pools.CollectTimeAnalyticsPool.Get(partner).TimeFromCreation = TimeSpan.FromMinutes(3);
        // Runs before recording starts, so events raised while the two warriors settle in do not
        // reach the lists.
        field.Frame();
        List<UnitMovedEvent> moves = field.Rig.Battle.Record<UnitMovedEvent>();
        List<ItemUpgradeEvent> upgrades = field.Rig.Battle.Record<ItemUpgradeEvent>();
        DateTime now = Data.Battle.Time.CurrGameTimestamp;

        // Three frames: the press on (2, 1), a move over the empty tile (4, 3), and the release on
        // the partner.
        field.DragAlong((2, 1), (4, 3), (5, 3));

        Assert.False(field.World.IsEntityAlive(dragged), "the dragged warrior is removed at the end of the frame");
        Assert.Equal(new[] { partner }, field.At(5, 3));
        Assert.Empty(field.At(2, 1));
        Assert.Equal(3, PlacementField.Pools.LevelPool.Get(partner).Level);
        Assert.Equal(new Vector2Int(5, 3), field.Tile(partner));
        // The rebuild request is still on the partner after the frame, so its merge flag can be
        // read. In the booted battle it is gone within the same frame, as DragGameTests checks.
        Assert.True(PlacementField.Pools.UpdateUnitVisualPool.Get(partner).IsMergeUpdate);
        Assert.False(field.Has<MergedComponent>(partner), "the merged marker lasts one frame");
        Assert.Equal(TimeSpan.Zero, PlacementField.Pools.CollectTimeAnalyticsPool.Get(partner).TimeFromCreation);
        Assert.Equal(new[] { (dragged, "merge") }, moves.Select(m => (m.MovedUnitEntity, m.Purpose)));
        ItemUpgradeEvent upgrade = Assert.Single(upgrades);
        // The level goes from 2 to 3 in one event, which names the upgrade after the warrior and
        // not after the dragged entity's number.
        Assert.Equal(("merge", "unit", "warrior", 2, 3, 1.0, "unit", "warrior", ""), (upgrade.UpgradeMethod, upgrade.Currency, upgrade.Id, upgrade.PrevLevel, upgrade.NewLevel, upgrade.Price, upgrade.ItemType, upgrade.ItemId, upgrade.Rarity));
        Assert.Equal(TimeSpan.FromMinutes(3), upgrade.UpdateTime);
        Assert.Matches(@"^[-0-9.,E]+,[-0-9.,E]+$", upgrade.ActionCoord);
        Assert.Equal(1, Data.Battle.Empty.MergedWarriors.Value);
        Assert.True(Data.Battle.Empty.NeedSave);
        Assert.Equal(3, Data.Battle.LastMaxMergeLevel.Value);
        Assert.Equal(now, Data.Battle.LastMaxMergeTimestamp.Value);
        Assert.Empty(field.Rig.Battle.Log.Errors);

        // A later merge to the same highest level leaves the record alone.
        Data.Battle.LastMaxMergeTimestamp.Value = now.AddHours(-1);
        // This pair also reaches 3, which equals the record and does not beat it. The level would
        // read 3 either way, so the timestamp set back by an hour is what would reveal a rewrite.
        // The merge counter still rises to 2.
        field.Warrior(0, 0, level: 2);
        field.Warrior(0, 4, level: 2);
        field.DragAlong((0, 0), (0, 4));
        Assert.Equal(3, Data.Battle.LastMaxMergeLevel.Value);
        Assert.Equal(now.AddHours(-1), Data.Battle.LastMaxMergeTimestamp.Value);
        Assert.Equal(2, Data.Battle.Empty.MergedWarriors.Value);
    }

    /// <summary>
    /// In both cases the two warriors have real level 3, while the baffed one shows 4. A baffed
    /// partner ends at shown level 5 and real level 4; a baffed warrior dragged onto a plain
    /// partner leaves it at 4, so the dragged one's extra level is not carried over.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ABaffedWarriorMergesByItsRealLevelAndABaffedPartnerRaisesBoth(bool draggedBaffed, bool partnerBaffed)
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1, level: draggedBaffed ? 4 : 3);
        int partner = field.Warrior(3, 1, level: partnerBaffed ? 4 : 3);
        foreach ((int entity, bool baffed) in new[] { (dragged, draggedBaffed), (partner, partnerBaffed) })
        {
            if (baffed)
            {
                // The component is added only to the baffed warrior; the other has none, and its
                // plain level counts as the real one.
                PlacementField.Pools.BaffedEntityPool.Add(entity).RealLevel = 3;
            }
        }

        field.DragAlong((2, 1), (3, 1));

        Assert.False(field.World.IsEntityAlive(dragged));
        Assert.Equal(partnerBaffed ? 5 : 4, PlacementField.Pools.LevelPool.Get(partner).Level);
        if (partnerBaffed)
        {
            Assert.Equal(4, PlacementField.Pools.BaffedEntityPool.Get(partner).RealLevel);
        }

        // The record is 4 in both cases, even where the partner shows 5, so it follows the real
        // level.
        Assert.Equal(4, Data.Battle.LastMaxMergeLevel.Value);
    }

    /// <summary>
    /// Each action runs once both warriors exist and changes only the second, so a row tests a
    /// single difference. In the last row the second shows level 3 but is really 2, which matches
    /// the first warrior's 2.
    /// </summary>
    public static TheoryData<string, Action<int, int>, bool> Pairs => new()
    {
        // label, how the second object differs from a mergeable bomb-less level-2 warrior "warrior", merges
        { "equal warriors", (_, _) => { }, true },
        { "another level", (_, b) => PlacementField.Pools.LevelPool.Get(b).Level = 3, false },
        { "another id", (_, b) => PlacementField.Pools.IdPool.Get(b).Id = "knight", false },
        { "one not mergeable", (_, b) => PlacementField.Pools.MergeablePool.Del(b), false },
        { "baffed one level up", (_, b) => { PlacementField.Pools.LevelPool.Get(b).Level = 3; PlacementField.Pools.BaffedEntityPool.Add(b).RealLevel = 2; }, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheMergeRuleWantsTheSameKindIdAndRealLevel(string label, Action<int, int> change, bool merges)
    {
        using var field = new PlacementField();
        int a = field.Warrior(1, 1, level: 2);
        int b = field.Warrior(1, 2, level: 2);
        change(a, b);

        // Written as a comparison inside True so that the row's label becomes the failure message.
        Assert.True(merges == Service.MergeService!.CanMerge(field.World, a, b), label);
    }

    [Fact]
    public void KindsDoNotMixAndAPieceInABubbleDoesNotMerge()
    {
        using var field = new PlacementField();
        MergeService merge = Service.MergeService!;
        int warrior = field.Warrior(1, 1, level: 2);
        // With the id and level now equal to the bomb's, the kind is the one thing left that can
        // refuse the merge.
        PlacementField.Pools.IdPool.Get(warrior).Id = "dynamite";
        int bomb = Piece(field, 1, 2, "dynamite", 2);
        PlacementField.Pools.BombPool.Add(bomb).ExplosionEffect = "EnemyExplosion";
        int bomb2 = Piece(field, 1, 3, "dynamite", 2);
        PlacementField.Pools.BombPool.Add(bomb2).ExplosionEffect = "EnemyExplosion";
        int piece = Piece(field, 2, 1, "coins", 1);
        PlacementField.Pools.RewardPiecePool.Add(piece);
        int bubbled = Piece(field, 2, 2, "coins", 1);
        PlacementField.Pools.RewardPiecePool.Add(bubbled);
        // The two pieces share id, level and kind; the bubble is the difference under test.
        PlacementField.Pools.RewardPieceBubblePool.Add(bubbled);

        Assert.False(merge.CanMerge(field.World, warrior, bomb));
        Assert.True(merge.CanMerge(field.World, bomb, bomb2));
        Assert.False(merge.CanMerge(field.World, piece, bubbled));
        Assert.Equal(bomb, merge.GetMergeableEntityAtPos(new Vector2Int(1, 2)));
        // An empty tile gives -1, not an exception, so a caller has to check the result before
        // using it as an entity.
        Assert.Equal(-1, merge.GetMergeableEntityAtPos(new Vector2Int(3, 3)));
    }

    [Fact]
    public void TwoBombsMergeWithTheirOwnAnalyticsTextsAndCountNoWarriorMerge()
    {
        using var field = new PlacementField();
        int dragged = Piece(field, 1, 1, "dynamite", 1);
        int partner = Piece(field, 1, 2, "dynamite", 1);
        // Piece makes an object without a kind that cannot be dragged, so both components are
        // added here. The field is built without its bomb rows, so the blast systems do not run
        // during the drag.
        foreach (int bomb in new[] { dragged, partner })
        {
            PlacementField.Pools.BombPool.Add(bomb).ExplosionEffect = "EnemyExplosion";
            PlacementField.Pools.DraggablePool.Add(bomb);
        }

        List<ItemUpgradeEvent> upgrades = field.Rig.Battle.Record<ItemUpgradeEvent>();
        List<UnitMovedEvent> moves = field.Rig.Battle.Record<UnitMovedEvent>();

        field.DragAlong((1, 1), (1, 2));

        Assert.False(field.World.IsEntityAlive(dragged));
        Assert.Equal(2, PlacementField.Pools.LevelPool.Get(partner).Level);
        Assert.False(field.Has<UpdateUnitVisualComponent>(partner), "a bomb has no warrior visual to rebuild");
        ItemUpgradeEvent upgrade = Assert.Single(upgrades);
        Assert.Equal(("dynamite", "dynamite", "dynamite"), (upgrade.Currency, upgrade.ItemType, upgrade.ItemId));
        Assert.Empty(moves);
        // Together with the empty list of moves, this keeps bombs out of the warrior statistics:
        // the upgrade event is what reports their merge.
        Assert.Equal(0, Data.Battle.Empty.MergedWarriors.Value);
    }

    [Fact]
    public void TwoRewardPiecesAreCarriedByTheWarriorsRuleAndMergeWithTheirTableTexts()
    {
        using var field = new PlacementField();
        // Set after the field is built and before the merge that needs it. Gold appears nowhere
        // but in this table's reward type, so the expected "gold_pcs" below rests on it.
        Data.Configs.RewardPiecesConfig = new Client.Scripts.Korvath.Configs.RewardPiecesConfig(
            """{"config":[{"Id":"chest_pcs","Levels":3,"Reward":[{"MinLevel":0,"Type":"Chest:Gold","Count":1}]}]}""");
        int dragged = Piece(field, 1, 1, "chest_pcs", 1);
        int partner = Piece(field, 4, 1, "chest_pcs", 1);
        foreach (int piece in new[] { dragged, partner })
        {
            PlacementField.Pools.RewardPiecePool.Add(piece);
            PlacementField.Pools.DraggablePool.Add(piece);
        }

        List<ItemUpgradeEvent> upgrades = field.Rig.Battle.Record<ItemUpgradeEvent>();
        // The drag is stepped by hand instead of with DragAlong, because the last available tile
        // has to be read while the piece is still held. It is already the partner's occupied tile
        // at that point.
        field.Press(1, 1);
        field.Frame();
        field.Move(4, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(4, 1), field.LastTile(dragged));
        field.Release(4, 1);
        field.Frame();

        Assert.False(field.World.IsEntityAlive(dragged));
        Assert.Equal(2, PlacementField.Pools.LevelPool.Get(partner).Level);
        ItemUpgradeEvent upgrade = Assert.Single(upgrades);
        Assert.Equal(("pcs", "chest_pcs", "gold_pcs", "chest_pcs"), (upgrade.Currency, upgrade.ItemType, upgrade.ItemId, upgrade.Id));
    }

    /// <summary>
    /// Levels 1 and 2 rule out a merge, so the drop exchanges the tiles instead. The objects have
    /// to follow: tile (3, 1) has its corner at world (1, 0, 3), since x comes from the column and
    /// z from the row.
    /// </summary>
    [Fact]
    public void AnUnequalNeighbourSwapsPlacesAndBothKeepTheirLevels()
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1, level: 1);
        int other = field.Warrior(3, 1, level: 2);

        field.DragAlong((2, 1), (3, 1));

        Assert.True(field.World.IsEntityAlive(dragged));
        Assert.Equal((new Vector2Int(3, 1), new Vector2Int(2, 1)), (field.Tile(dragged), field.Tile(other)));
        Assert.Equal(new Vector3(1f, 0f, 3f), field.SceneObjectOf(dragged).Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 2f), field.SceneObjectOf(other).Transform.Position);
        Assert.Equal((1, 2), (PlacementField.Pools.LevelPool.Get(dragged).Level, PlacementField.Pools.LevelPool.Get(other).Level));
        // The markers of the drag and of the neighbour's temporary move have to be gone after the
        // release, or the next drag would begin with old state.
        Assert.False(field.Has<DragStartComponent>(dragged));
        Assert.False(field.Has<TemporaryMovedComponent>(other));
    }

    [Fact]
    public void TheHoverEffectFollowsAPartnerUnderTheTargetAndTheMergeEffectPlaysAtTheRelease()
    {
        using var field = new PlacementField();
        RegisterEffects(field);
        int dragged = field.Warrior(2, 1, level: 2);
        int partner = field.Warrior(4, 1, level: 2);
        // At level 5 this one can never be a partner for the dragged level 2, so it serves as the
        // occupied tile where no hover may show.
        int stranger = field.Warrior(4, 3, level: 5);
        Pool pool = Service.Pool!;

        field.Press(2, 1);
        field.Frame();
        // Holding the warrior over its own tile is not a merge, so the press alone shows nothing.
        Assert.Null(field.MergeEffects.HoverEffect);

        field.Move(4, 1);
        field.Frame();
        IPoolItem hover = field.MergeEffects.HoverEffect!;
        Assert.NotNull(hover);
        Assert.Equal(MergeEffectsSystem.HoverEffectName, hover.PoolItemType);
        // The hover stands at the partner's content, which is the tile's middle, (1.5, 0, 4.5) for
        // tile (4, 1), and not at the object's corner position.
        Assert.Equal(field.ContentOf(partner).Position, hover.GetSceneObject().Transform.Position);

        // Over a warrior it cannot merge with the hover is hidden; back on the start tile too.
        field.Move(4, 3);
        field.Frame();
        Assert.Null(field.MergeEffects.HoverEffect);
        // Hiding gives the item back to the pool: one is parked and can be used again when the
        // finger returns to the partner.
        Assert.Equal(1, pool.GetParkedCount(MergeEffectsSystem.HoverEffectName));
        field.Move(4, 1);
        field.Frame();
        Assert.NotNull(field.MergeEffects.HoverEffect);
        field.Move(2, 1);
        field.Frame();
        Assert.Null(field.MergeEffects.HoverEffect);

        // Released back on the start tile: nothing merges and no merge effect plays.
        field.Release(2, 1);
        field.Frame();
        Assert.True(field.World.IsEntityAlive(dragged));
        Assert.Equal(2, PlacementField.Pools.LevelPool.Get(partner).Level);
        // Covers the path a cancelled drag takes: the hover has been shown earlier, yet releasing
        // on the start tile must leave no merge effect behind.
        Assert.Empty(Effects(MergeEffectsSystem.MergeEffectName));

        // A real merge: the hover goes, the merge effect appears over the partner.
        field.DragAlong((2, 1), (4, 1));
        Assert.Null(field.MergeEffects.HoverEffect);
        SceneObject effect = Assert.Single(Effects(MergeEffectsSystem.MergeEffectName));
        Assert.Equal(field.ContentOf(partner).Position, effect.Transform.Position);
        Assert.Equal(3, PlacementField.Pools.LevelPool.Get(partner).Level);
        Assert.Equal(5, PlacementField.Pools.LevelPool.Get(stranger).Level);
    }

    /// <summary>
    /// Effects are decoration: when the pool cannot supply them, the merge still has to go through.
    /// </summary>
    [Fact]
    public void AMissingEffectTemplateIsReportedOnceAndTheMergeStillHappens()
    {
        using var field = new PlacementField();
        RegisterEffects(field, withMergeEffects: false);
        int partner = field.Warrior(4, 1, level: 2);
        field.Warrior(2, 1, level: 2);

        // Staying on the partner for two move frames before the release asks for the hover in more
        // than one frame, which is what makes the single error below prove that it is reported
        // once.
        field.DragAlong((2, 1), (4, 1), (4, 1), (4, 1));

        Assert.Equal(3, PlacementField.Pools.LevelPool.Get(partner).Level);
        Assert.Single(field.Rig.Battle.Log.Errors, e => e.Contains("pool item " + MergeEffectsSystem.HoverEffectName + " cannot", StringComparison.Ordinal));
        Assert.Single(field.Rig.Battle.Log.Errors, e => e.Contains("pool item " + MergeEffectsSystem.MergeEffectName + " cannot", StringComparison.Ordinal));
    }

    [Fact]
    public void ASplashEffectOnTheDraggedWarriorMovesToThePartnerOrTheLongerOneStays()
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1, level: 1);
        int partner = field.Warrior(3, 1, level: 1);
        // The first drag covers a partner without a splash: the effect entity survives its warrior
        // and is linked to the partner instead.
        int splash = Splash(field, dragged, TimeSpan.FromSeconds(5));

        field.DragAlong((2, 1), (3, 1));

        PersistentEntityLinkComponent link = PlacementField.Pools.PersistentEntityLinkPool.Get(splash);
        Assert.Equal(partner, link.LinkedEntity);
        // The link holds both an entity number and a persistent id, and the two have to change
        // together, or they would name different warriors.
        Assert.Equal(PlacementField.Pools.PersistentIdPool.Get(partner).Id, link.LinkedPersistentId);

        // Both carry one: the dragged one's goes, the partner's takes the longer remaining time.
        int second = field.Warrior(5, 1, level: 2);
        int secondSplash = Splash(field, second, TimeSpan.FromSeconds(9));
        field.DragAlong((5, 1), (3, 1));
        Assert.False(field.World.IsEntityAlive(secondSplash));
        DelayedDestroyComponent kept = PlacementField.Pools.DelayedDestroyPool.Get(splash);
        // The partner's own splash had 5 seconds left and the dragged one 9, so the one that stays
        // takes 9. Its initial value remains the 20 seconds that Splash gives each effect.
        Assert.Equal(TimeSpan.FromSeconds(9), kept.TimeLeft);
        Assert.Equal(TimeSpan.FromSeconds(20), kept.InitialValue);
    }

    /// <summary>
    /// Makes the effect as its own entity that points at the warrior. The components are structs,
    /// so the link and timer are filled through ref locals; plain locals would change copies and
    /// leave the pool's values untouched.
    /// </summary>
    private static int Splash(PlacementField field, int warrior, TimeSpan left)
    {
        int effect = field.World.NewEntity();
        PlacementField.Pools.SplashDamagePool.Add(effect);
        ref PersistentEntityLinkComponent link = ref PlacementField.Pools.PersistentEntityLinkPool.Add(effect);
        link.LinkedEntity = warrior;
        link.LinkedPersistentId = PlacementField.Pools.PersistentIdPool.Get(warrior).Id;
        ref DelayedDestroyComponent timer = ref PlacementField.Pools.DelayedDestroyPool.Add(effect);
        timer.TimeLeft = left;
        timer.InitialValue = TimeSpan.FromSeconds(20);
        return effect;
    }

    /// <summary>
    /// Makes a mergeable object with a level but no kind. The caller adds the bomb or reward piece
    /// component, and DraggablePool when the object is to be dragged.
    /// </summary>
    private static int Piece(PlacementField field, int row, int column, string id, int level)
    {
        int entity = field.FieldObject(row, column, id);
        PlacementField.Pools.MergeablePool.Add(entity);
        PlacementField.Pools.LevelPool.Add(entity).Level = level;
        return entity;
    }

    /// <summary>A pool of plain pooled objects made in code: the ones it preloads, and the two merge effects when asked.</summary>
    private static void RegisterEffects(PlacementField field, bool withMergeEffects = true)
    {
        var types = new List<string>
        {
            PoolItemType.FieldHighlight, PoolItemType.ArcherPlace, PoolItemType.EnemyExplosion,
            PoolItemType.DragUnitPlaceHighlight, PoolItemType.MergeHighlight, PoolItemType.ArcherPlaceHighlight,
        };
        // Leaving the two names out makes the pool unable to supply them, which is how the missing
        // template case is set up.
        if (withMergeEffects)
        {
            types.Add(MergeEffectsSystem.HoverEffectName);
            types.Add(MergeEffectsSystem.MergeEffectName);
        }

        var content = new MemoryResources();
        foreach (string type in types)
        {
            // The factory builds a new object each time and names it after its pool type; Effects
            // relies on that name to find it.
            content.AddObject("Templates/Test/" + type, new Template("Templates/Test/" + type, parent =>
            {
                var item = new SceneObject(type, null, parent);
                item.AddComponent<PoolItemDefault>();
                return item;
            }));
        }

        // The source has to be in place before the pool is built, because the pool preloads
        // objects from these templates. The field's constructor has read its config texts by now,
        // so they do not depend on this source.
        field.Rig.Battle.Test.Runtime.Resources.UseSource(content);
        Service.Register(new Pool(new PoolConfig(types.Select(t => new PoolConfig.PoolItemInfo(t, "Templates/Test/" + t)).ToArray())));
    }

    /// <summary>
    /// Looks only at the active scene's root objects and skips inactive ones, so a parked item, or
    /// one placed under a parent, is not counted as a playing effect.
    /// </summary>
    private static List<SceneObject> Effects(string name)
    {
        var roots = new List<SceneObject>();
        Runtime.RequireCurrent().Scenes.ActiveScene.GetRootObjects(roots);
        var list = new List<SceneObject>();
        foreach (SceneObject root in roots)
        {
            if (root.Name == name && root.ActiveSelf)
            {
                list.Add(root);
            }
        }

        return list;
    }
}
