using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Cloud Save": the cloud copy's state and identities (as they were when the page was built), an upload
/// now, the restore dialog again, a fresh sign-in, and reading or writing the copy of another player, chosen by
/// platform id, on the development or the production backend. The typed id and the chosen backend outlive the menu.
/// </summary>
/// <remarks>
/// The backend trusts the id a client signs in with, so knowing an id is enough to read or overwrite that player's
/// copy. Acting as another player on the production backend is therefore refused, with a log line and nothing sent,
/// unless the deployment's <c>debug.allowProductionBackend</c> is on.
/// </remarks>
public static class CloudSaveSubmenu
{
    public const string Title = "Cloud Save";

    public const string CannotLoadSave = "Cannot load save";
    public const string CannotUpdateSave = "Cannot update save";

    private const string _copyButton = "Copy";

    /// <summary>The backends' names; an index is a <see cref="BackendHost"/> value.</summary>
    private static readonly List<string> _hosts = [nameof(BackendHost.Dev), nameof(BackendHost.Production)];

    private static string _playerId = string.Empty;
    private static int _host;

    /// <summary>The other player's platform id as typed on the page.</summary>
    public static string PlayerId => _playerId;

    /// <summary>The chosen backend.</summary>
    public static BackendHost Host => (BackendHost)_host;

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        CloudSaveManager manager = GlobalService.CloudSaveManager;
        CloudSaveService cloud = Service.Require<CloudSaveService>(nameof(CloudSaveSubmenu));
        DDMLabel.Create(context, "Service state: " + manager.CloudSaveState);
        DDMLabelButton.Create(context, "Backend user id:" + manager.BackendPlayerId, _copyButton, () => CopyValue(manager.BackendPlayerId));
        DDMLabelButton.Create(context, "Backend user name:" + manager.BackendPlayerName, _copyButton, () => CopyValue(manager.BackendPlayerName));
        DDMLabelButton.Create(context, "Platform player id:" + manager.PlatformPlayerId, _copyButton, () => CopyValue(manager.PlatformPlayerId));
        DDMLabelButton.Create(context, "Platform player name:" + manager.PlatformPlayerName, _copyButton, () => CopyValue(manager.PlatformPlayerName));
        DDMButton.Create(context, "Send Save", cloud.Save);
        DDMButton.Create(context, "Show Apply save screen", () =>
        {
            cloud.DebugShowRestoreProgressPopup(manager.LastLoadedUnparsedSave ?? string.Empty);
            context.Main.CloseMenu();
        });
        DDMButton.Create(context, "Cleanup backend session", manager.CleanupSession);
        DDMButton.Create(context, "Login to Game Center / GPG", () =>
        {
            cloud.LoginToGameService(true);
            context.Main.CloseMenu();
        });
        DDMInputButton.Create(context, "Set other player platform id", "Set", InputContentType.Standard, manager.OverridePlatformPlayerId, text => SetOtherPlayer(manager, cloud, text));
        DDMLabel.Create(context, "Read or write other player data");
        DDMDropdown.Create(context, "Host to use", () => _hosts, () => _host, index =>
        {
            if (index >= 0 && index < _hosts.Count)
            {
                _host = index;
            }
        });
        DDMInput.Create(context, "Platform id to save or load", InputContentType.Standard, _playerId, text => _playerId = text ?? string.Empty);
        DDMButton.Create(context, "Load from", () => _ = LoadFromPlayer(context));
        DDMHoldButton.Create(context, "Save to", () => _ = SaveToPlayer(context));
    }

    /// <summary>
    /// Signs this game in as the platform id (trimmed; empty text ends the override): the id is stored, the session
    /// dropped and a sign-in started; the menu stays open. Taking another id is refused on the production backend.
    /// </summary>
    public static void SetOtherPlayer(CloudSaveManager manager, CloudSaveService cloud, string? text)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(cloud);
        string id = (text ?? string.Empty).Trim();
        if (id.Length > 0 && RefusesProduction(manager.BackendHost, "signing in as another player"))
        {
            return;
        }

        manager.DebugSetPlayerId(id);
        manager.CleanupSession();
        cloud.LoginToGameService(true);
    }

    /// <summary>
    /// Reads the copy of the typed id on the chosen backend and offers it in the restore dialog, then closes the menu
    /// while it is still open; no copy logs <see cref="CannotLoadSave"/> and the menu stays.
    /// </summary>
    public static async Task LoadFromPlayer(DDMContext context)
    {
        BackendHost host = Host;
        string id = _playerId.Trim();
        if (RefusesProduction(host, "reading another player's copy"))
        {
            return;
        }

        try
        {
            string? save = await GlobalService.CloudSaveManager.DebugLoadSave(host, id);
            if (save == null)
            {
                ErrorLog.Write(CannotLoadSave);
                return;
            }

            // The level may have changed meanwhile: the dialog belongs to the one running now.
            Service.Require<CloudSaveService>(nameof(CloudSaveSubmenu)).DebugShowRestoreProgressPopup(save);
            CloseIfOpen(context);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorLog.Write("CloudSaveSubmenu.LoadFromPlayer: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// Overwrites the copy of the typed id on the chosen backend with this device's progress, then closes the menu
    /// while it is still open; a failure logs <see cref="CannotUpdateSave"/> and the menu stays.
    /// </summary>
    public static async Task SaveToPlayer(DDMContext context)
    {
        BackendHost host = Host;
        string id = _playerId.Trim();
        if (RefusesProduction(host, "writing another player's copy"))
        {
            return;
        }

        try
        {
            string save = Service.Require<CloudSaveService>(nameof(CloudSaveSubmenu)).DebugGetSaveString();
            if (!await GlobalService.CloudSaveManager.DebugUpdateSave(host, id, save))
            {
                ErrorLog.Write(CannotUpdateSave);
                return;
            }

            CloseIfOpen(context);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorLog.Write("CloudSaveSubmenu.SaveToPlayer: " + e.GetType().Name + ": " + e.Message);
        }
    }

    public static void CopyValue(string value) => Runtime.Current?.Clipboard.SetText(value ?? string.Empty);

    /// <summary>True, with a log line, when <paramref name="host"/> is the production backend and the deployment does not allow acting as another player there.</summary>
    internal static bool RefusesProduction(BackendHost host, string what)
    {
        if (host != BackendHost.Production || DevelopmentTools.AllowProductionBackend)
        {
            return false;
        }

        ErrorLog.Write("CloudSaveSubmenu: " + what + " on the production backend is refused (debug.allowProductionBackend is off); nothing is sent");
        return true;
    }

    internal static void Forget()
    {
        _playerId = string.Empty;
        _host = 0;
    }

    private static void CloseIfOpen(DDMContext context)
    {
        if (context.Main.IsOpen)
        {
            context.Main.CloseMenu();
        }
    }
}
