using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>What a page's code builds with: the menu root, the content container of the page being filled, the templates.</summary>
public readonly record struct DDMContext(DDMMain Main, Transform Parent, DebugItemsConfig Config);
