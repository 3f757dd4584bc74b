using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Halvorn.Tests.Support;

/// <summary>
/// Test worlds from the game's own tables: a kit names the rows of the level's service order and of the battle's
/// system order it wants and gets them in the game's order, built by the game's own builders. A kit cannot assemble a
/// world the game never builds: a service comes after those the game registers before it, a system runs where the
/// game runs it.
/// </summary>
public static class GameTables
{
    /// <summary>The eight base services every level controller registers first.</summary>
    public static readonly string[] BaseServices = LevelServiceOrder.Rows.Take(LevelServiceOrder.BaseCount).Select(r => r.Name).ToArray();

    /// <summary>The services the field set-up registers: the event dispatcher and the field's geometry, gates, level, maps and sectors.</summary>
    public static readonly string[] FieldServices = Client.Scripts.Korvath.Systems.FieldSetup.ServiceNames;

    /// <summary>
    /// The rows a service cannot do without, brought along when a kit names it, each registered in its own place of
    /// the order: the analytics service takes the clock, the gates, the units and the building income at its start,
    /// and the context record of every event it sends reads the level service and the player's spend cohort.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> Brings = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["AnalyticsService"] = ["GlobalEventDispatcher", "TimestampService", "BuildingIncomeService", "UnitService", "GatesService", "LevelService", "PurchasesHistoryService", "PurchasesCohortService"],
    };

    private static IReadOnlyList<LevelServiceRow> ServiceRows => LevelServiceOrder.Composition(development: true);

    private static IReadOnlyList<BattleSystemRow> SystemRows => BattleSystemOrder.Composition(development: true);

    /// <summary>
    /// Registers the named rows of the level's service order (the development rows included), with the rows they bring
    /// (<see cref="Brings"/>), in the current locator, in the order's sequence. A row is built by its own builder unless <paramref name="given"/> holds a service of
    /// that row's class, which is registered in its place (a given service names its row by itself). A row that is
    /// already registered is left as it is, so kits that build on each other can each name what they need (a kit
    /// that registers a service later, once the state the test wants is in place, gets it after the others).
    /// </summary>
    /// <returns>The services registered by this call, in their order.</returns>
    /// <exception cref="ArgumentException">A name or a given service's class is no row of the order, or a row has no builder or built nothing.</exception>
    public static IReadOnlyList<IService> RegisterServices(IEnumerable<string> names, params IService[] given)
    {
        ArgumentNullException.ThrowIfNull(names);
        var byName = given.ToDictionary(s => s.GetType().Name, StringComparer.Ordinal);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        wanted.UnionWith(byName.Keys);
        wanted.UnionWith(wanted.Where(Brings.ContainsKey).SelectMany(n => Brings[n]).ToArray());
        IReadOnlyList<LevelServiceRow> rows = ServiceRows;
        string[] unknown = wanted.Where(n => !rows.Any(r => r.Name == n)).Order(StringComparer.Ordinal).ToArray();
        if (unknown.Length > 0)
        {
            throw new ArgumentException("no row of the level's service order is named " + string.Join(", ", unknown));
        }

        var registered = new List<IService>();
        var present = new HashSet<string>(Service.RegisteredTypes.Select(t => t.Name), StringComparer.Ordinal);
        foreach (LevelServiceRow row in rows)
        {
            if (!wanted.Contains(row.Name) || (present.Contains(row.Name) && !byName.ContainsKey(row.Name)))
            {
                continue;
            }

            IService service = byName.TryGetValue(row.Name, out IService? mine)
                ? mine
                : (row.Create ?? throw new ArgumentException("the service row " + row.Name + " has no builder"))()
                  ?? throw new ArgumentException("the service row " + row.Name + " built nothing (its content is missing)");
            Service.Register(service);
            registered.Add(service);
        }

        return registered;
    }

    /// <inheritdoc cref="RegisterServices(IEnumerable{string}, IService[])"/>
    public static IReadOnlyList<IService> RegisterServices(params string[] names) => RegisterServices(names, []);

    /// <summary>Maps every panel of the game's panel table on the registered panel manager, as the level does.</summary>
    public static Client.Scripts.Ui.UiManager MapPanels()
    {
        Client.Scripts.Ui.UiManager ui = Service.UiManager;
        foreach (PanelMappingRow row in PanelMappingOrder.Rows)
        {
            row.Map?.Invoke(ui);
        }

        return ui;
    }

    /// <summary>
    /// The named rows of the battle's system order (the development tail included), built by their own builders in
    /// the order's sequence; the stage system gets <paramref name="controller"/>'s win callback.
    /// </summary>
    /// <exception cref="ArgumentException">A name is no row of the order, or a row has no builder or built nothing.</exception>
    public static IEcsSystem[] Systems(DefaultBattleController? controller, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        IReadOnlyList<BattleSystemRow> rows = SystemRows;
        string[] unknown = names.Where(n => !rows.Any(r => r.Name == n)).Order(StringComparer.Ordinal).ToArray();
        if (unknown.Length > 0)
        {
            throw new ArgumentException("no row of the battle's system order is named " + string.Join(", ", unknown));
        }

        return rows
            .Where(r => names.Contains(r.Name, StringComparer.Ordinal))
            .Select(r => (r.Create ?? throw new ArgumentException("the system row " + r.Name + " has no builder"))(controller!)
                         ?? throw new ArgumentException("the system row " + r.Name + " built nothing"))
            .ToArray();
    }

    /// <inheritdoc cref="Systems(DefaultBattleController?, string[])"/>
    public static IEcsSystem[] Systems(params string[] names) => Systems(null, names);
}
