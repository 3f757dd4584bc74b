namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// A page of the main page: its title, the page class's entry maker and content generator, and when given, whether
/// the entry shows at all.
/// </summary>
public sealed record DebugPageEntry(string Title, Action<DDMContext> Create, Action<DDMContext> Generate, Func<bool>? IsShown = null);
