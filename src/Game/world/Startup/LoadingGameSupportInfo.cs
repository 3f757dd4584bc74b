using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Loading;

/// <summary>
/// The loading screen's support block: the version label (rebuilt once when the SDK can supply its version) and the
/// player's support id with a copy button (hidden while there is no id).
/// </summary>
public sealed class LoadingGameSupportInfo : Behaviour
{
    public const string SupportIdTitle = "Player ID:";

    [Serialized]
    private TextGraphic? _versionText = null;

    [Serialized]
    private Panel? _supportIdPanel = null;

    private bool _isInitialized;
    private bool _remoteConfigReady;
    private CopyToClipboardSubpanel? _supportIdPanelController;
    private CloudSaveManager? _subscribedManager;

    /// <summary>The version text shown.</summary>
    public string VersionText => _versionText?.Text ?? string.Empty;

    /// <summary>The copy subpanel of the support id (after <see cref="Init"/>).</summary>
    public CopyToClipboardSubpanel? SupportIdPanelController => _supportIdPanelController;

    public void Init()
    {
        if (_supportIdPanel != null)
        {
            _supportIdPanelController = new CopyToClipboardSubpanel();
            _supportIdPanelController.Init(_supportIdPanel);
            _supportIdPanelController.SetTitle(SupportIdTitle);
        }
        else
        {
            EngineLog.Error("LoadingGameSupportInfo.Init: no support id panel is set");
        }

        _isInitialized = true;
        _remoteConfigReady = false;
        UpdateVersionText();
        UpdateSupportId();
        if (GlobalService.IsCreated)
        {
            _subscribedManager = GlobalService.CloudSaveManager;
            _subscribedManager.SessionUpdated += UpdateSupportId;
        }
    }

    /// <summary>Stops listening to the cloud-save manager (the loading scene's controller goes).</summary>
    public void DeInit()
    {
        if (_subscribedManager != null)
        {
            _subscribedManager.SessionUpdated -= UpdateSupportId;
            _subscribedManager = null;
        }
    }

    public void UpdateVersionText()
    {
        if (_versionText != null)
        {
            _versionText.Text = VersionUtils.GetVersionName();
        }
    }

    /// <summary>Shows the backend account name as the support id, or hides the block while there is none.</summary>
    public void UpdateSupportId()
    {
        CloudSaveManager? manager = GlobalService.IsCreated ? GlobalService.CloudSaveManager : null;
        string? id = manager != null && manager.ClientCreated.Value ? manager.BackendPlayerName : null;
        if (_supportIdPanel == null)
        {
            return;
        }

        if (string.IsNullOrEmpty(id))
        {
            _supportIdPanel.SceneObject.SetActive(false);
            return;
        }

        _supportIdPanel.SceneObject.SetActive(true);
        _supportIdPanelController?.SetValue(id);
    }

    protected override void Update()
    {
        if (_isInitialized && !_remoteConfigReady && VersionUtils.IsVelbrinReadyToProvideVersion())
        {
            _remoteConfigReady = true;
            UpdateVersionText();
        }
    }
}
