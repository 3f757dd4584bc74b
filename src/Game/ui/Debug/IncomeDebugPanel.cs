using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A development overlay with the income of all producing buildings per second, rewritten once a second while the
/// debug switch "DebugData.IncomeUI" is on and a battle runs. Release builds keep it switched off.
/// </summary>
public sealed class IncomeDebugPanel : Behaviour
{
    private static readonly TimeSpan _period = TimeSpan.FromSeconds(1);

    // Kept for the template; the overlay always rewrites once a second.
    [Serialized]
    private float _updateTextTimeout = 1f;

    [Serialized]
    private Graphic? _background = null;

    private TextGraphic? _incomeText;
    private float _updateTextTimer;

    /// <summary>Seconds since the last rewrite of the text.</summary>
    public float UpdateTextTimer => _updateTextTimer;

    public string Text => _incomeText?.Text ?? string.Empty;

    /// <summary>True while the text and the background are drawn.</summary>
    public bool IsShown => _incomeText != null && _incomeText.Enabled;

    public float UpdateTextTimeout => _updateTextTimeout;

    protected override void Awake()
    {
        _incomeText = SceneObject.GetComponent<TextGraphic>();
#if !DEBUG
        SetShown(false);
        Enabled = false;
#endif
    }

    protected override void Update()
    {
        bool on = Data.Debug.IncomeUI.Value && Data.Battle.Empty.World is { } world && world.IsAlive();
        SetShown(on);
        if (!on)
        {
            return;
        }

        _updateTextTimer += Time.UnscaledDeltaTime;
        if (_updateTextTimer > (float)_period.TotalSeconds)
        {
            if (_incomeText != null)
            {
                _incomeText.Text = Service.Get<BuildingIncomeService>().GetBuildingsIncome(_period).ToString();
            }

            _updateTextTimer = 0f;
        }
    }

    private void SetShown(bool shown)
    {
        if (_incomeText != null && _incomeText.Enabled != shown)
        {
            _incomeText.Enabled = shown;
        }

        if (_background != null && _background.Enabled != shown)
        {
            _background.Enabled = shown;
        }
    }
}
