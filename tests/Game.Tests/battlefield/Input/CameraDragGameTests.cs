using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Battlefield.Input;

/// <summary>The booted game on a long level: a scripted finger pans the camera through the touch source and the battle.</summary>
[Collection("Runtime")]
public class CameraDragGameTests
{
    [Fact]
    public void AScriptedFingerPansTheCameraAlongTheLevelWithinItsLimits()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController _, currentLevel: 10, tutorials: TutorialsAtBoot.Off);
        Assert.Equal("Level_10", Data.Battle.LoadedLevelName);

        // Framed for the level: over the middle of its seven columns, the bottom edge of the band over the bottom bar
        // two rows before the tent, which is the near end of the range.
        Transform container = Data.Battle.Empty.CameraContainer!;
        Assert.Equal(3.5f, container.Position.X);
        Assert.Equal(29, Data.Battle.CameraMaxGatesRow);
        Assert.True(Service.CameraService!.CheckLimits());
        float min = CameraService.MinPosition;
        float max = CameraService.MaxPosition;
        float start = container.Position.Z;
        Assert.Equal(min, start, 4);

        // A slow stroke down the screen (no glide) pulls the field toward the player: the camera goes forward by
        // the ground distance the finger covered.
        Camera camera = Data.Battle.Empty.MainCamera!;
        var from = new Vector3(540f, 700f, 0f);
        var to = new Vector3(540f, 550f, 0f);
        float covered = Ground(camera, from).Z - Ground(camera, to).Z;
        Assert.InRange(covered, 0.2f, max - start);
        Stroke(world, from, to, 30);
        Assert.Equal(start + covered, container.Position.Z, 2);

        // Long strokes end at the far end of the range, and back at the near end.
        for (int i = 0; i < 3; i++)
        {
            Stroke(world, new Vector3(540f, 1500f, 0f), new Vector3(540f, 300f, 0f), 60);
            Assert.InRange(container.Position.Z, min, max);
        }

        Assert.Equal(max, container.Position.Z);
        Stroke(world, new Vector3(540f, 300f, 0f), new Vector3(540f, 1500f, 0f), 60);
        Assert.Equal(min, container.Position.Z);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over the frames and releases there.</summary>
    private static void Stroke(StartupWorld world, Vector3 from, Vector3 to, int frames)
    {
        long f = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(f, from.X, from.Y);
        for (int i = 1; i <= frames; i++)
        {
            Vector3 p = Vector3.Lerp(from, to, i / (float)frames);
            world.Input.Move(f + i, p.X, p.Y);
        }

        world.Input.Release(f + frames + 1, to.X, to.Y);
        world.RunFrames(frames + 3);
    }

    private static Vector3 Ground(Camera camera, Vector3 screen)
    {
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(screen), out RaycastHit hit, 100f, Client.Scripts.Tools.LayerMasks.Level));
        return hit.Point;
    }
}
