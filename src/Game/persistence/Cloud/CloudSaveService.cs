using Client.Scripts.Ui.Controllers;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The level's driver of the cloud copy (<see cref="Service.CloudSave"/>): it collects a copy about a second after
/// the last change and uploads it, waits for the manager's download, offers the downloaded copy for the restore
/// choice when it may replace this device's progress, carries out the choice and owes the first sign-in reward popup.
/// </summary>
/// <remarks>
/// Main thread only; everything runs in frame-timer callbacks and event handlers. An offer the player has not
/// answered outlives the level (it is kept in <see cref="CloudSave.PendingRestoreCopy"/>) and uploads stay off until
/// the player has chosen, so a later level never uploads over the cloud copy unasked.
/// </remarks>
public sealed class CloudSaveService : IService
{
    public const string RestoreProgressPopupName = "RestoreProgressPopup";
    public const string ClaimRewardPopupName = "CloudSaveClaimRewardPopup";

    private const float _changesCombineTimeout = 1.0f;

    private bool _waitingForCloudSave;
    private CloudSaveData? _lastLoadedCloudSaveData;
    private float _saveDelayTimer;
    private string? _lastSave;
    private bool _active;
    private bool _listeningClientCreated;
    private bool _saveIfNeededAdded;
    private GlobalEventDispatcher _events = null!;
    private UiManager _ui = null!;

    /// <summary>Raised when a sign-in is asked for (manual or automatic), before the manager starts it.</summary>
    internal event Action<bool>? LoginRequested;

    /// <summary>The downloaded copy offered for the restore choice; null when none is offered.</summary>
    public CloudSaveData? LastLoadedCloudSaveData => _lastLoadedCloudSaveData;

    public GameServiceAuthState GameServiceAuthState => Manager.GameServiceAuthState;

    /// <summary>The backend account's user name (the support id) once the client exists; null before.</summary>
    public string? BackendPlayerId => Manager.ClientCreated.Value ? Manager.BackendPlayerName : null;

    /// <summary>Whether an upload is collected and waiting for its second (tests, the debug menu).</summary>
    internal bool HasPendingUpload => _lastSave != null;

    /// <summary>Whether uploads are on in this level.</summary>
    internal bool UploadsOn => _saveIfNeededAdded;

    private static CloudSaveManager Manager => GlobalService.CloudSaveManager;

    private static Timer Timer => GlobalService.Timer;

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(CloudSaveService));
        _ui = Service.Require<UiManager>(nameof(CloudSaveService));
        if (!RemoteConfigWrapper.CloudSaveActive || Data.CloudSave.DisableService)
        {
            return;
        }

        _active = true;
        SetupSaveEvents();
        CloudSave cloudSave = Data.CloudSave;
        if (cloudSave.ConnectionAttemptDone)
        {
            if (cloudSave.PendingRestoreCopy != null && CloudSaveData.TryParse(cloudSave.PendingRestoreCopy, out CloudSaveData? pending))
            {
                // The player has not answered the offer of an earlier level: offer it again before any upload.
                _lastLoadedCloudSaveData = pending;
                Timer.Update.AddListener(WaitForRestoreProgressWindowOpen);
            }
            else
            {
                SetupCloudSave();
            }
        }
        else
        {
            cloudSave.ConnectionAttemptDone = true;
            if (Manager.ClientCreated.Value)
            {
                StartWaitForCloudSave();
            }
            else
            {
                _listeningClientCreated = true;
                Manager.ClientCreated.Changed += WaitForBackendClient;
            }
        }

        Timer.Update.AddListener(CheckForLoginReward);
    }

    public void DeInit()
    {
        if (!_active)
        {
            return;
        }

        if (_listeningClientCreated)
        {
            Manager.ClientCreated.Changed -= WaitForBackendClient;
            _listeningClientCreated = false;
        }

        Timer.Update.RemoveListener(CheckForLoginReward);
        RemoveSaveEvents();
        Timer.Update.RemoveListener(WaitForCloudSaveLoaded);
        Timer.Update.RemoveListener(WaitForRestoreProgressWindowOpen);
        _waitingForCloudSave = false;
        RemoveSaveIfNeeded();
        SendLastSave();
        _active = false;
    }

    /// <summary>Asks the manager to sign in (it downloads afterwards) and waits for that download.</summary>
    public void LoginToGameService(bool manually)
    {
        LoginRequested?.Invoke(manually);
        if (!manually && !Manager.Client.IsConfigured)
        {
            // A build without a backend: the silent sign-in could only sign in on this device, so it is not tried
            // (the player's own sign-in still is; it keeps no cloud copy).
            return;
        }

        _ = Manager.LoginToGameService(manually);
        StartWaitForCloudSave();
    }

    /// <summary>Signs out; uploads stop until the next sign-in has downloaded.</summary>
    public void LogOutFromGameServices()
    {
        Manager.LogOutFromGameServices();
        RemoveSaveIfNeeded();

        // A copy collected before the sign-out must not reach whichever account signs in next without its download.
        _lastSave = null;
    }

    public bool IsLoggedToGameService() => Manager.GameServiceAuthState == GameServiceAuthState.Success;

    /// <summary>True when a backend is configured, so a signed-in player's progress has a cloud copy.</summary>
    public bool KeepsCloudCopy => Manager.Client.IsConfigured;

    public bool CanShowLoginToGameServicesButton() =>
        RemoteConfigWrapper.CloudSaveActive && (IsLoggedToGameService() || RemoteConfigWrapper.CloudSaveButtonActive);

    /// <summary>Keeps this device's progress: it becomes the cloud copy, the replaced cloud copy its backup.</summary>
    public void ApplyDeviceSave()
    {
        string? backup = _lastLoadedCloudSaveData?.Serialize() ?? Data.CloudSave.PendingRestoreCopy;
        _ = Manager.SendSave(GetSaveString(), backup);
        _lastLoadedCloudSaveData = null;
        Data.CloudSave.PendingRestoreCopy = null;
        Manager.ProgressSelected(ProgressSelectResult.Local);
        SetupCloudSave();
    }

    /// <summary>
    /// Takes the cloud copy: the device's copy goes to the backup, the downloaded copy is written onto the device and
    /// uploaded again under this device's header. The caller restarts the battle when this answers true; a copy that
    /// is refused changes nothing, uploads nothing and keeps the offer.
    /// </summary>
    public bool ApplyCloudSave()
    {
        CloudSaveData? copy = _lastLoadedCloudSaveData;
        if (copy == null)
        {
            GlobalService.Debug.LogError("Cloud Save is not loaded");
            return false;
        }

        string backup = GetSaveString();
        if (!CloudSaveDataLoader.ApplyCloudSave(copy))
        {
            return false;
        }

        copy.Header = CloudSaveHeader.CreateFromData();
        _ = Manager.SendSave(copy.Serialize(), backup);
        _lastLoadedCloudSaveData = null;
        Data.CloudSave.PendingRestoreCopy = null;
        Manager.ProgressSelected(ProgressSelectResult.Server);
        return true;
    }

    /// <summary>Collects a copy now and uploads it at once (the debug menu).</summary>
    public void Save()
    {
        _lastSave = GetSaveString();
        SendLastSave();
    }

    public void ScheduleCloudSave() => Data.CloudSave.NeedSave = true;

    public void DebugShowRestoreProgressPopup(string save)
    {
        if (!string.IsNullOrEmpty(save) && CloudSaveData.TryParse(save, out CloudSaveData? copy))
        {
            _lastLoadedCloudSaveData = copy;
            ShowPopup(RestoreProgressPopupName);
        }
    }

    public string DebugGetSaveString() => GetSaveString();

    private static string GetSaveString() => CloudSaveDataLoader.CollectCloudSaveData().Serialize();

    private void SetupSaveEvents()
    {
        _events.AddListener<HardChangedEvent>(OnSaveEvent);
        _events.AddListener<SoftChangedEvent>(OnSaveEvent);
        _events.AddListener<ChestOpenedEvent>(OnSaveEvent);
        _events.AddListener<CurrentLevelUpdatedEvent>(OnSaveEvent);
    }

    private void RemoveSaveEvents()
    {
        _events.RemoveListener<HardChangedEvent>(OnSaveEvent);
        _events.RemoveListener<SoftChangedEvent>(OnSaveEvent);
        _events.RemoveListener<ChestOpenedEvent>(OnSaveEvent);
        _events.RemoveListener<CurrentLevelUpdatedEvent>(OnSaveEvent);
    }

    private void OnSaveEvent(GlobalEvent _) => OnSaveEvent();

    private void OnSaveEvent()
    {
        if (Data.CloudSave.LoadedCloudSaveProcessedSuccessfully)
        {
            Data.CloudSave.NeedSave = true;
        }
        else if (!_waitingForCloudSave)
        {
            _ = Manager.ReloadSaveIfError();
            StartWaitForCloudSave();
        }
    }

    private void WaitForBackendClient(bool oldValue, bool value)
    {
        if (!value)
        {
            return;
        }

        Manager.ClientCreated.Changed -= WaitForBackendClient;
        _listeningClientCreated = false;
        StartWaitForCloudSave();
    }

    private void StartWaitForCloudSave()
    {
        if (!_active || _waitingForCloudSave)
        {
            return;
        }

        _waitingForCloudSave = true;
        RemoveSaveIfNeeded();
        Timer.Update.AddListener(WaitForCloudSaveLoaded);
    }

    private void SetupCloudSave()
    {
        if (!_active || !RemoteConfigWrapper.CloudSaveActive || !Data.CloudSave.LoadedCloudSaveProcessedSuccessfully
            || Data.CloudSave.PendingRestoreCopy != null || _saveIfNeededAdded)
        {
            return;
        }

        _saveIfNeededAdded = true;
        Timer.LateUpdate.AddListener(SaveIfNeeded);
        Data.CloudSave.NeedSave = true;
    }

    private void RemoveSaveIfNeeded()
    {
        _saveIfNeededAdded = false;
        Timer.LateUpdate.RemoveListener(SaveIfNeeded);
    }

    private void WaitForCloudSaveLoaded()
    {
        CloudSaveManager.CloudSaveLoadState state = Manager.CloudSaveState;
        if (state == CloudSaveManager.CloudSaveLoadState.NotLoaded)
        {
            return;
        }

        if (state != CloudSaveManager.CloudSaveLoadState.ErrorOnLoad)
        {
            Data.CloudSave.LoadedCloudSaveProcessedSuccessfully = true;
        }

        Timer.Update.RemoveListener(WaitForCloudSaveLoaded);
        _waitingForCloudSave = false;
        _lastLoadedCloudSaveData = null;
        string? text = Manager.LastLoadedUnparsedSave;
        if (state == CloudSaveManager.CloudSaveLoadState.LoadedSuccessfully && !string.IsNullOrEmpty(text))
        {
            if (CloudSaveData.TryParse(text, out CloudSaveData? copy))
            {
                _lastLoadedCloudSaveData = copy;
            }
            else
            {
                // Not offered; the next upload keeps the text as the backup so nothing of it is lost.
                Data.CloudSave.UnreadCloudText = text;
            }
        }

        if (ShouldShowRestoreProgressWindow())
        {
            Data.CloudSave.PendingRestoreCopy = text;
            Timer.Update.AddListener(WaitForRestoreProgressWindowOpen);
            return;
        }

        _lastLoadedCloudSaveData = null;
        Data.CloudSave.PendingRestoreCopy = null;
        SetupCloudSave();
    }

    private bool ShouldShowRestoreProgressWindow() =>
        _lastLoadedCloudSaveData != null
        && Manager.CloudSaveState == CloudSaveManager.CloudSaveLoadState.LoadedSuccessfully
        && CloudSaveHeader.CanBeReplaced(CloudSaveHeader.CreateFromData(), _lastLoadedCloudSaveData.Header);

    private void WaitForRestoreProgressWindowOpen()
    {
        IPanelController? top = _ui.TopPanelController;
        if (top is not (MainScreen or TutorialMessage))
        {
            return;
        }

        Timer.Update.RemoveListener(WaitForRestoreProgressWindowOpen);
        if (ShowPopup(RestoreProgressPopupName))
        {
            Manager.RestoreProgressPopupShown();
        }
    }

    private void SaveIfNeeded()
    {
        if (Data.CloudSave.NeedSave)
        {
            _lastSave = GetSaveString();
            _saveDelayTimer = _changesCombineTimeout;
            Data.CloudSave.NeedSave = false;
        }

        if (_lastSave == null)
        {
            return;
        }

        _saveDelayTimer -= Halvorn.Engine.Runtime.Current != null ? Halvorn.Engine.Time.UnscaledDeltaTime : 0f;
        if (_saveDelayTimer < 0f)
        {
            SendLastSave();
        }
    }

    private void SendLastSave()
    {
        if (_lastSave == null)
        {
            return;
        }

        string? backup = Data.CloudSave.UnreadCloudText;
        Data.CloudSave.UnreadCloudText = null;
        _ = Manager.SendSave(_lastSave, backup);
        _lastSave = null;
    }

    private void CheckForLoginReward()
    {
        if (!Data.CloudSave.ShouldGiveLoginReward.Value || _ui.IsShown(ClaimRewardPopupName))
        {
            return;
        }

        if (!ShowPopup(ClaimRewardPopupName))
        {
            // Without the popup there is nothing to show this level; the flag stays for a level that has it.
            Timer.Update.RemoveListener(CheckForLoginReward);
        }
    }

    private bool ShowPopup(string name)
    {
        try
        {
            _ui.Show(name);
            return true;
        }
        catch (ArgumentException e)
        {
            GlobalService.Debug.LogError("CloudSaveService: " + name + " could not be shown: " + e.Message);
            return false;
        }
    }
}
