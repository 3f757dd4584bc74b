/*
 * Checks the template list that levels are built from: how its lookups answer, how it grows and
 * what it logs. A test takes the shipped configuration or a small one made by LevelTestKit, both
 * of which have already run Init, and then compares results and logged errors. The last test loads
 * its own configuration and so must call Init itself. The kit has to exist first, because
 * Resources and the templates work against the engine it starts.
 */
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.LevelStorage;

[Collection("Runtime")]
public class LevelTemplatesConfigTests
{
    [Fact]
    public void TheShippedConfigurationLoadsEveryTemplateByItsResourcePath()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        using var log = new MemoryLog();
        LevelTemplatesConfig config = LevelTestKit.ShippedConfig();

        Assert.Empty(log.Errors);
        Assert.True(config.Templates.Count >= 30);
        Assert.All(config.Templates, t => Assert.Equal("Templates/Level/" + t!.Name, t.Path));
        Assert.Equal(new[] { "SectorCell", "SectorArmoredCell" }, config.InnerTemplates.Select(t => t!.Name));
        Assert.Equal("WatchTower", config.TowerTemplate!.Name);
        Assert.Same(config.Templates.Single(t => t!.Name == "Mage"), config.GetTemplateById("Mage"));
    }

    [Fact]
    public void UnknownNamesAreLoggedAndGiveTheFirstTemplateOfTheirList()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template a = LevelTestKit.Code("A");
        Template inner = LevelTestKit.Code("Inner");
        LevelTemplatesConfig config = LevelTestKit.Config(new[] { a, LevelTestKit.Code("B") }, new[] { inner }, null);
        using var log = new MemoryLog();

        Assert.Same(a, config.GetTemplateById("Nope"));
        Assert.Same(inner, config.GetInnerTemplateById("Nope"));
        Assert.Equal(new[] { "Template not found in LevelTemplatesConfig: Nope", "Inner template not found in LevelTemplatesConfig: Nope" }, log.Errors);
        // With no templates there is no first entry to fall back on, so the lookup gives null.
        Assert.Null(LevelTestKit.Config().GetTemplateById("Nope"));
        Assert.Equal("B", config.GetTemplateId(config.GetTemplateById("B")!));
    }

    [Fact]
    public void AddTemplatesAppendsOnlyTemplatesNotListedYetInTheGivenOrder()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template a = LevelTestKit.Code("A");
        Template b = LevelTestKit.Code("B");
        Template c = LevelTestKit.Code("C");
        LevelTemplatesConfig config = LevelTestKit.Config(a);
        IReadOnlyList<Template?> before = config.Templates;

        // Adding only what is already listed keeps the very same list instance.
        config.AddTemplates(new[] { a });
        Assert.Same(before, config.Templates);

        // Entries are compared with the list as it stood before the call: a is skipped, but c,
        // given twice, is appended twice.
        config.AddTemplates(new[] { c, a, b, c });
        Assert.Equal(new[] { a, c, b, c }, config.Templates);

        config.Clear();
        Assert.Empty(config.Templates);
    }

    [Fact]
    public void DuplicateNamesAndMissingEntriesAreLoggedWhenTheLookupsAreBuilt()
    {
        using LevelTestKit kit = LevelTestKit.Create();
        Template first = LevelTestKit.Code("A");
        using var log = new MemoryLog();
        LevelTemplatesConfig config = LevelTestKit.Config(first, LevelTestKit.Code("A"));

        Assert.Same(first, config.GetTemplateById("A"));
        Assert.Contains("LevelTemplatesConfig.Init: two templates of _templates are named A; the first is kept", log.Errors);

        // From here only these two in-memory resources exist. Entry 0 points to a prefab that is
        // absent, entry 1 to one that loads.
        kit.Runtime.Runtime.Resources.UseSource(new MemoryResources()
            .Add("Configs/LevelTemplatesConfig.json", """{ "_templates": ["Templates/Level/Gone", "Templates/Level/Rock"] }""")
            .Add("Templates/Level/Rock.prefab.json", """{ "format": 1, "root": { "name": "Rock" } }"""));
        LevelTemplatesConfig loaded = Resources.Load<LevelTemplatesConfig>("Configs/LevelTemplatesConfig")!;
        // Drops whatever loading logged, so that the exact comparison below sees only the messages
        // of Init.
        log.Clear();
        loaded.Init();
        Assert.Equal(new[] { "LevelTemplatesConfig.Init: entry 0 of _templates names no template" }, log.Errors);
        Assert.Equal("Rock", loaded.GetTemplateById("Rock")!.Name);
    }
}
