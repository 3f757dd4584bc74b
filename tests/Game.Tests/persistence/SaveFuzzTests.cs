using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>Damaged and hostile saves: every truncation and thousands of flipped bytes are read (and applied when whole) without a throw.</summary>
[Collection("Runtime")]
public class SaveFuzzTests
{
    [Fact]
    public void TruncatedAndFlippedSavesNeverThrow()
    {
        byte[] good;
        using (var world = new SaveWorld())
        {
            Data.Battle.Empty.MoneyCount.Value = new LargeNumber(12345.5);
            Data.Battle.PerkContainer.AddPerk("perk_damage");
            int tombstone = world.World.NewEntity();
            world.Add<DestroyedPersistentEntityComponent>(tombstone).Id = "enemy_0_0";
            ComponentCodecTests.FillEverything(world, world.NewPersistent("everything", PersistentTypeService.AllTypes.ToArray()));
            int enemy = world.NewPersistent("enemy_2_3", PersistentObjectTypes.Enemy);
            world.Add<HealthComponent>(enemy).MaxHealth = new LargeNumber(10d);
            good = world.Save();
        }

        var random = new Random(20261227);
        int complete = 0;
        SaveWorld target = Target();
        for (int length = 0; length < good.Length; length++)
        {
            Assert.False(target.Load(good[..length]));
        }

        for (int round = 0; round < 2000; round++)
        {
            if (round % 100 == 0)
            {
                // A fresh battle now and then, so that what the applied saves piled up stays small.
                target.Dispose();
                target = Target();
            }

            byte[] bytes = (byte[])good.Clone();
            int flips = 1 + random.Next(4);
            for (int i = 0; i < flips; i++)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }

            if (target.Load(bytes))
            {
                complete++;
            }
        }

        // Most single flips land in payload values and still read; the reads that fail fail cleanly.
        Assert.InRange(complete, 1, 1999);
        Assert.True(target.World.IsAlive());
        target.Dispose();
    }

    private static SaveWorld Target()
    {
        var target = new SaveWorld();
        target.NewPersistent("everything", PersistentTypeService.AllTypes.ToArray());
        target.NewPersistent("enemy_2_3", PersistentObjectTypes.Enemy);
        return target;
    }
}
