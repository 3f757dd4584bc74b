/*
 * Builds one page frame from the config's page template and passes its button clicks on. Create
 * makes the instance under the given parent and stores the two actions; Start hooks the buttons to
 * handlers that read those fields at the moment of the click. The page never hides or destroys
 * itself: DDMMain passes in BackMenu and CloseMenu, and keeps the stack that those work on.
 */
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>A page frame of the debug menu: its header, Back (hidden on the root page) and Close over the scrolling content.</summary>
public sealed class DDMPage : Behaviour
{
    [Serialized] private Button? _backButton = null;
    [Serialized] private Button? _closeButton = null;
    [Serialized] private TextGraphic? _header = null;
    [Serialized] private Transform? _contentParent = null;
    private Action? _backAction;
    private Action? _closeAction;

    /// <summary>
    /// Falls back to the page's own transform when the template sets no content parent.
    /// </summary>
    public Transform ContentParent => _contentParent ?? Transform;

    public string Header => _header?.Text ?? string.Empty;

    public Button? BackButton => _backButton;

    public Button? CloseButton => _closeButton;

    public static DDMPage Create(DebugItemsConfig config, Transform parent, string header, Action? backAction, Action closeAction)
    {
        ArgumentNullException.ThrowIfNull(config);
        DDMElement.Require(closeAction, nameof(closeAction));
        DDMPage page = DDMElement.Instantiate<DDMPage>(config.PageTemplate, parent, nameof(DebugItemsConfig.PageTemplate));
        page._header!.Text = header;
        page._backAction = backAction;
        page._closeAction = closeAction;
        // DDMMain passes null for the root page, and that alone hides the button.
        page._backButton?.SceneObject.SetActive(backAction != null);
        return page;
    }

    protected override void Start()
    {
        if (_backButton != null)
        {
            _backButton.Clicked += () => _backAction?.Invoke();
        }

        _closeButton!.Clicked += () => _closeAction?.Invoke();
    }
}
