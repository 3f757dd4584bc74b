using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.DebugMenu;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Debug.Overlays;

[Collection("Runtime")]
public class TemperatureSensorUiTests
{
    private const string Zone = "sys/class/thermal/thermal_zone0/";

    [Fact]
    public void SwitchedOnItListsTheReadingsOnceASecondAndAStageStartsTheSecondAfresh()
    {
        using var tree = new SensorTree();
        tree.Write(Zone + "type", "cpu\n");
        tree.Write(Zone + "temp", "41000\n");
        using var f = new OverlayFixture();
        var source = new FakeTemperatureSource();
        TemperatureSensorUi overlay = f.Make<TemperatureSensorUi>("Templates/Debug/TemperatureSensor");
        overlay.TemperatureInfo = tree.Reader(source);

        f.Frames(30, 0.125f);
        Assert.False(overlay.IsShown);
        Assert.Equal(0f, overlay.UpdateTextTimer);

        Data.Settings.TemperatureSensorEnabled.Value = true;
        // Eight frames of an eighth make exactly one second, which is not yet above it.
        f.Frames(8, 0.125f);
        Assert.True(overlay.IsShown);
        Assert.Equal(string.Empty, overlay.Text);
        f.Frames(1, 0.125f);
        Assert.Equal("cpu:\t\t41.0", overlay.Text);

        // A stage completed half a second in puts the next reading a full second after it.
        tree.Write(Zone + "temp", "43500\n");
        f.Frames(4, 0.125f);
        f.CompleteStage();
        f.Frames(8, 0.125f);
        Assert.Equal("cpu:\t\t41.0", overlay.Text);
        f.Frames(1, 0.125f);
        Assert.Equal("cpu:\t\t43.5", overlay.Text);

        Data.Settings.TemperatureSensorEnabled.Value = false;
        f.Frames(1, 0.125f);
        Assert.False(overlay.IsShown);

        // The overlay's end releases its reader's device source.
        SceneObject.Destroy(overlay.SceneObject);
        f.Frames(1, 0.125f);
        Assert.Equal(1, source.Destroys);
    }
}
