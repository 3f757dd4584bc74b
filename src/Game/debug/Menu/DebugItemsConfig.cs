using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The debug menu's templates (asset "Configs/DebugItemsConfig"): the menu root, the page frame, one template per
/// element kind, and the overlays the debug service makes when a level starts.
/// </summary>
public sealed class DebugItemsConfig
{
    public Template? MainTemplate;
    public Template? PageTemplate;
    public Template? SubmenuTemplate;
    public Template? LabelTemplate;
    public Template? CheckboxTemplate;
    public Template? InputTemplate;
    public Template? DropdownTemplate;
    public Template? DropdownSaveTemplate;
    public Template? ButtonTemplate;
    public Template? InputButtonTemplate;
    public Template? CheckboxSaveTemplate;
    public Template? DropdownInput;
    public Template? DropdownButton;
    public Template? LabelButtonTemplate;
    public Template? HoldButtonTemplate;
    public Template? SliderTemplate;
    public Template[] DebugUITemplates = Array.Empty<Template>();

    /// <summary>The element templates by field name, in declared order (the content check walks them).</summary>
    public IEnumerable<(string Name, Template? Template)> ElementTemplates =>
    [
        (nameof(MainTemplate), MainTemplate), (nameof(PageTemplate), PageTemplate), (nameof(SubmenuTemplate), SubmenuTemplate),
        (nameof(LabelTemplate), LabelTemplate), (nameof(CheckboxTemplate), CheckboxTemplate), (nameof(InputTemplate), InputTemplate),
        (nameof(DropdownTemplate), DropdownTemplate), (nameof(DropdownSaveTemplate), DropdownSaveTemplate), (nameof(ButtonTemplate), ButtonTemplate),
        (nameof(InputButtonTemplate), InputButtonTemplate), (nameof(CheckboxSaveTemplate), CheckboxSaveTemplate), (nameof(DropdownInput), DropdownInput),
        (nameof(DropdownButton), DropdownButton), (nameof(LabelButtonTemplate), LabelButtonTemplate), (nameof(HoldButtonTemplate), HoldButtonTemplate),
        (nameof(SliderTemplate), SliderTemplate),
    ];
}
