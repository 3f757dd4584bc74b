using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// The main screen's resource bar, as far as reward flights need it: the transforms of its gold, hammer and crystal
/// counters (children "MoneyCounter", "HammerCounter" and "CrystalCounter"; null when the template lacks one). Its
/// texts and buttons come with the main screen's subpanels.
/// </summary>
public sealed class ResourcesTopPanel : ISubpanelController
{
    public const string MoneyCounterBind = "MoneyCounter";

    public const string HammerCounterBind = "HammerCounter";

    public const string CrystalCounterBind = "CrystalCounter";

    private Panel? _panel;

    public Transform? MoneyCounterTransform { get; private set; }

    public Transform? HammerCounterTransform { get; private set; }

    public Transform? CrystalCounterTransform { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        MoneyCounterTransform = Counter(panel, MoneyCounterBind);
        HammerCounterTransform = Counter(panel, HammerCounterBind);
        CrystalCounterTransform = Counter(panel, CrystalCounterBind);
    }

    public void DeInit()
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        MoneyCounterTransform = HammerCounterTransform = CrystalCounterTransform = null;
    }

    private static Transform? Counter(Panel panel, string bind) =>
        panel.HasObjectToBind(bind) ? panel.Bind<SceneObjectBind>(bind).SceneObject.Transform : null;
}
