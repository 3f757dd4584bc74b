/*
 * Compares a hero panel's kept placing with one worked out afresh. After the panel has settled,
 * one named write is made and a frame is run, and the resulting local position and rotation are
 * remembered. The kept values are then cleared, another frame is run and both results must agree.
 * A write the kept placing failed to notice would show up as a difference between the two frames.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>
/// A hero's panel is placed again only when its hero, the hero's depth, the camera container or the panel's parent
/// moved, or something else moved or turned the panel: after each such write it stands and faces as a placing from
/// nothing kept gives, and a frame without one leaves it as it was.
/// </summary>
[Collection("Runtime")]
public class UnitPanelPlacingTests
{
    /// <summary>
    /// Each name selects a branch of the switch in the test; "nothing" has no branch and covers the
    /// frame in which the kept placing should stand.
    /// </summary>
    public static TheoryData<string> Writers => new()
    {
        "nothing", "the hero moved", "the hero's content deeper", "the camera container moved", "the canvas moved", "the panel moved by another", "the panel turned by another",
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void AKeptPlacingFollowsEveryWriteItDependsOn(string writer)
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        using (KeptResultsChecking.On())
        {
            Service.TryGet<HeroService>()!.Summon.SummonPermanentHero("knight");
            Assert.True(world.RunUntil(() => Hero(w) >= 0 && pools.UnitUiPool.Has(Hero(w)) && pools.UnitUiPool.Get(Hero(w)).Ui != null, 300), "the knight never got its panel");
            int hero = Hero(w);
            // These frames let the new panel be placed, so a kept result exists before the write
            // is made.
            world.RunFrames(5);
            Transform panel = pools.UnitUiPool.Get(hero).Ui!.Panel!.Transform;
            Transform body = pools.SceneObjectPool.Get(hero).SceneObject!.Transform;
            switch (writer)
            {
                case "the hero moved":
                    // Moves the scene object and not the tile position, so the change reaches the
                    // panel through the transform.
                    body.Position += new Vector3(1f, 0f, 0.25f);
                    break;
                case "the hero's content deeper":
                    Transform content = pools.ContentTransformPool.Get(hero).Content!;
                    // Only the local depth of the content changes; the hero's own transform stays
                    // where it was.
                    content.LocalPosition += new Vector3(0f, 0f, 0.3f);
                    break;
                case "the camera container moved":
                    Data.Battle.Empty.CameraContainer!.Position += new Vector3(0f, 0.5f, -1.5f);
                    break;
                case "the canvas moved":
                    // The panel moves along with its parent in the world while its local position
                    // stays the same, so checking the local position alone would miss this write.
                    panel.Parent!.Position += new Vector3(0.2f, 0.1f, 0.3f);
                    break;
                case "the panel moved by another":
                    // Here nothing the panel is placed from has changed, only the result itself,
                    // so the panel's own position has to be compared as well.
                    panel.LocalPosition += new Vector3(0.4f, 0f, 0f);
                    break;
                case "the panel turned by another":
                    // A turn of half a radian about the vertical axis, which leaves the position
                    // alone and so tests the facing separately.
                    panel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
                    break;
            }

            // A single frame must be enough to react; the values are copied here because the next
            // frame writes to the same transform.
            world.RunFrames(1);
            (Vector3 keptAt, Quaternion keptTurn) = (panel.LocalPosition, panel.LocalRotation);

            // The same frame's placing from nothing kept.
            pools.UnitUiPool.Get(hero).Placed = default;
            // Placed and Facing are both reset, since position and rotation are compared
            // separately below and neither may lean on an earlier result.
            pools.UnitUiPool.Get(hero).Facing = default;
            world.RunFrames(1);
            // Compared without a tolerance: keeping a result may not change it even slightly.
            Assert.Equal(panel.LocalPosition, keptAt);
            Assert.Equal(panel.LocalRotation, keptTurn);
            BootedGame.AssertOnlyKnownErrors(world);
        }
    }

    /// <summary>
    /// Gives the first hero not marked as destroyed, or -1 while none exists; the wait for the
    /// panel relies on that -1.
    /// </summary>
    private static int Hero(EcsWorld world)
    {
        EcsFilter heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
        return heroes.Count > 0 ? heroes.First() : -1;
    }
}
