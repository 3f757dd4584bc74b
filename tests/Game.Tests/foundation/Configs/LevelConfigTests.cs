/*
 * Checks how LevelConfig turns its JSON text into an ordered level list, how it answers numbers
 * outside that list, and what it does with a template name it refuses. Both tests open a
 * ConfigWorld before building the config, because the errors they count are read from that world's
 * log.
 */
using Client.Scripts.Korvath.Configs;

namespace Halvorn.Game.Tests.Foundation.Configs;

[Collection("Runtime")]
public sealed class LevelConfigTests
{
    [Fact]
    public void The_level_list_keeps_duplicates_and_falls_back_to_the_last_entry()
    {
        using var world = new ConfigWorld();
        var levels = new LevelConfig("""
            {"LevelList":[{"LevelTemplate":"Level_1","GlobalEnemyLevelModifier":1},{"LevelTemplate":"Level_2"},{"LevelTemplate":"Level_1","GlobalGateLevelModifier":3}],
             "CycledChunkLevelModifiers":[{"CycledChunkGateLevelModifier":2}],"BuildingsFallbackList":["house"]}
            """);

        Assert.Equal(new[] { "Level_1", "Level_2", "Level_1" }, levels.GetLevelsList());
        Assert.Equal(3, levels.GetLevelsCount());
        Assert.Equal(3, levels.GetLevelData(3)!.GlobalGateLevelModifier);
        Assert.Equal(3, levels.GetLevelData(50)!.GlobalGateLevelModifier);
        Assert.Equal(1, levels.GetLevelData(0)!.GlobalEnemyLevelModifier);
        Assert.NotSame(levels.GetLevelsList(), levels.GetLevelsList());
        Assert.Empty(world.Log.Errors);

        // A negative number still gets the first entry but logs one error, while 0 and 50 above
        // are answered silently. The empty-log check therefore has to stand before this call.
        Assert.Equal(1, levels.GetLevelData(-1)!.GlobalEnemyLevelModifier);
        Assert.Single(world.Log.Errors);
    }

    [Theory]
    [InlineData("../../secret")]
    [InlineData("/abs/Level_1")]
    [InlineData("Level 1")]
    [InlineData("")]
    public void A_level_template_that_is_not_a_plain_name_is_logged_and_loads_as_missing(string name)
    {
        using var world = new ConfigWorld();
        var levels = new LevelConfig("{\"LevelList\":[{\"LevelTemplate\":\"Level_1\"},{\"LevelTemplate\":\"" + name + "\"}]}");

        // The refused name keeps its place as an empty string, so the list length does not change.
        // The logged index counts from zero: the second entry is level 1.
        Assert.Equal(new[] { "Level_1", string.Empty }, levels.GetLevelsList());
        Assert.StartsWith("LevelConfig: level 1 of levels_config names ", Assert.Single(world.Log.Errors), StringComparison.Ordinal);
    }
}
