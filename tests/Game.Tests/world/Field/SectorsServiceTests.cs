/*
 * Checks how SectorsService selects, counts, finds and cleans enemy sectors. Most tests create
 * bare entities through the Sector helper, without level objects, and then change their state by
 * adding Destroyed or Defeated components. Only the cleaning test runs a full setup first, as it
 * also works on the tile lock map.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.Sectors;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.Field;

[Collection("Runtime")]
public sealed class SectorsServiceTests
{
    [Fact]
    public void TheSectorsToClearAreThoseOfTheSameRootUpToTheHitOneNotYetDestroyed()
    {
        using var kit = new FieldTestKit();
        SectorsService sectors = Service.Sectors!;
        int s1 = Sector(kit, root: 1, number: 1);
        int s2 = Sector(kit, root: 1, number: 2);
        int s3 = Sector(kit, root: 1, number: 3);
        int s4 = Sector(kit, root: 1, number: 4);
        int other = Sector(kit, root: 2, number: 2);
        // Shares root 1 and number 1 with s1 but is a worm sector, so it shows that the queries
        // below pass over sectors without the octopus component.
        int worm = Sector(kit, root: 1, number: 1, octopus: false);

        Assert.Equal(new[] { s1, s2, s3 }, sectors.GetSectors(s3));
        FieldTestKit.Pools.DestroyedPool.Add(s2);
        Assert.Equal(new[] { s1, s3 }, sectors.GetSectors(s3));
        Assert.Equal(new[] { other }, sectors.GetSectors(other));
        // Asking with the worm sector uses its root and number only: the answer is the octopus
        // sector s1, not the worm itself.
        Assert.Equal(new[] { s1 }, sectors.GetSectors(worm));

        // Five sectors have root 1, but the worm is left out. The destroyed s2 still counts; only
        // a defeated sector lowers the number.
        Assert.Equal(4, sectors.GetSectorsCountWithRoot(1));
        FieldTestKit.Pools.DefeatedPool.Add(s4);
        Assert.Equal(3, sectors.GetSectorsCountWithRoot(1));
        Assert.Equal(1, sectors.GetSectorsCountWithRoot(2));
        Assert.Equal(0, sectors.GetSectorsCountWithRoot(3));
    }

    [Fact]
    public void ARootIsFoundByItsNumberUntilItIsDefeated()
    {
        using var kit = new FieldTestKit();
        SectorsService sectors = Service.Sectors!;
        int root = kit.World.NewEntity();
        FieldTestKit.Pools.SectorRootPool.Add(root).RootNumber = 7;

        // The result is an entity, not a root number, and -1 stands for no undefeated root with
        // that number.
        Assert.Equal(root, sectors.GetSectorEntityByRootNumber(7));
        Assert.Equal(-1, sectors.GetSectorEntityByRootNumber(8));
        FieldTestKit.Pools.DefeatedPool.Add(root);
        Assert.Equal(-1, sectors.GetSectorEntityByRootNumber(7));
    }

    [Fact]
    public void CleaningASectorTwiceDefeatsItOnceAndUnlocksItsArmouredCellsEachTime()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        FieldTestKit.PlaceGate(level, 5);
        kit.RunSetup(level);
        SectorsService sectors = Service.Sectors!;
        int sector = Sector(kit, root: 1, number: 1);
        // Held by ref so that the two assignments below write into the pooled component rather
        // than a copy.
        ref EnemySectorComponent data = ref FieldTestKit.Pools.EnemySectorPool.Get(sector);
        data.Positions = new[] { new Vector2Int(2, 1), new Vector2Int(2, 2) };
        // Entries are indexes into Positions, so 1 means the cell (2, 2), while (2, 1) is an
        // ordinary cell.
        data.BlockedIndexes = new[] { 1 };
        var armoured = new Vector2Int(2, 2);
        // Locks add up: with two of them, the first cleanup leaves the cell blocked and the second
        // frees it. The third shows that one unlock too many does no harm to the cell's state.
        FieldTestKit.Maps.TilesLockMap.LockPosition(armoured);
        FieldTestKit.Maps.TilesLockMap.LockPosition(armoured);

        sectors.CleanupSector(sector);
        Assert.True(FieldTestKit.Pools.DefeatedPool.Has(sector));
        Assert.True(FieldTestKit.Maps.TilesLockMap.IsTileBlocked(armoured));
        sectors.CleanupSector(sector);
        Assert.False(FieldTestKit.Maps.TilesLockMap.IsTileBlocked(armoured));
        sectors.CleanupSector(sector);
        Assert.False(FieldTestKit.Maps.TilesLockMap.IsTileBlocked(armoured));
        Assert.False(FieldTestKit.Maps.TilesLockMap.IsTileBlocked(new Vector2Int(2, 1)));
    }

    /// <summary>
    /// Gives the entity exactly one of the two kind components, octopus unless told otherwise.
    /// </summary>
    private static int Sector(FieldTestKit kit, int root, int number, bool octopus = true)
    {
        int entity = kit.World.NewEntity();
        ref EnemySectorComponent sector = ref FieldTestKit.Pools.EnemySectorPool.Add(entity);
        sector.RootNumber = root;
        sector.SectorNumber = number;
        if (octopus)
        {
            FieldTestKit.Pools.OctopusSectorPool.Add(entity);
        }
        else
        {
            FieldTestKit.Pools.WormSectorPool.Add(entity);
        }

        return entity;
    }
}
