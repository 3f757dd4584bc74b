using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

// The world-panel controllers that entity components hold in their panel slots. The field presentation fills these
// classes with their panels' behaviour; until then most are the slot types only. The unit, portal and tent panels
// carry the least their field objects need: the baffer's lifetime and the delivery progress bars.

/// <summary>The world panel over a warrior or a dynamite.</summary>
public class WarriorUI
{
}

/// <summary>The world panel over a unit cage.</summary>
public class CageUi
{
}

/// <summary>
/// The base of the world panels over baffers and heroes: it keeps its panel object and the unit it follows, and
/// removes the object when de-initialised.
/// </summary>
public class BaseUnitUi : IPanelController
{
    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel { get; private set; }

    public EcsWorld? World { get; private set; }

    /// <summary>The shown panel's transform, under which hints float; null while no panel is shown.</summary>
    public virtual Halvorn.Engine.Transform? PanelTransform => Panel.IsAlive() ? Panel!.Transform : null;

    /// <summary>The unit the panel belongs to; -1 before <see cref="SetupWithUnit"/>.</summary>
    public int Unit { get; private set; } = -1;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
    }

    /// <summary>Binds the panel to the unit.</summary>
    public virtual void SetupWithUnit(EcsWorld world, int unitEntity)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Unit = unitEntity;
    }

    public virtual void DeInit()
    {
        if (Panel.IsAlive() && Panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        Panel = null;
        World = null;
        Unit = -1;
    }

    protected bool UnitAlive => World != null && World.IsAlive() && Unit >= 0 && World.IsEntityAlive(Unit);
}

/// <summary>
/// The world panel over a baffer ("BafferUI"): the lifetime left as minutes and seconds and a bar of the share
/// left, refreshed every frame.
/// </summary>
public class BafferUi : BaseUnitUi
{
    public const string FillBind = "Fill";
    public const string TimeBind = "Time";

    private readonly Action _onUpdate;
    private ImageBind? _fill;
    private LabelBind? _time;
    private bool _listening;

    public BafferUi()
    {
        _onUpdate = Refresh;
    }

    /// <summary>The share of the lifetime shown as left.</summary>
    public float ShareLeft { get; private set; } = 1f;

    /// <summary>The remaining lifetime as shown.</summary>
    public string TimeText { get; private set; } = string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _fill = panel.HasObjectToBind(FillBind) ? panel.Bind<ImageBind>(FillBind) : null;
        _time = panel.HasObjectToBind(TimeBind) ? panel.Bind<LabelBind>(TimeBind) : null;
    }

    public override void SetupWithUnit(EcsWorld world, int unitEntity)
    {
        base.SetupWithUnit(world, unitEntity);
        Refresh();
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }
    }

    public override void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _fill = null;
        _time = null;
        base.DeInit();
    }

    /// <summary>Minutes and seconds ("m:ss"), rounded up, of a span; zero and below show "0:00".</summary>
    public static string Format(TimeSpan left)
    {
        long seconds = left <= TimeSpan.Zero ? 0L : (long)Math.Ceiling(left.TotalSeconds);
        return (seconds / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Refresh()
    {
        if (!UnitAlive || !World!.GetPool<BafferComponent>().Has(Unit))
        {
            return;
        }

        BafferComponent baffer = World.GetPool<BafferComponent>().Get(Unit);
        ShareLeft = baffer.TimeUntil > TimeSpan.Zero ? Math.Clamp(1f - (float)(baffer.CurrentTime / baffer.TimeUntil), 0f, 1f) : 0f;
        TimeText = Format(baffer.TimeUntil - baffer.CurrentTime);
        if (_fill != null)
        {
            _fill.FillAmount = ShareLeft;
        }

        if (_time != null)
        {
            _time.Text = TimeText;
        }
    }
}

/// <summary>The world panel over a hero ("HeroUi"); its contents come with the hero panels.</summary>
public class HeroUi : BaseUnitUi
{
}
