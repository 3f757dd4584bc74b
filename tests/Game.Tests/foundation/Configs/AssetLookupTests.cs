/*
 * Checks how the visual configs answer lookups by id, level or reward type, and which misses fall
 * back, return null or log an error. Tests put a JSON config and named assets into memory content,
 * open a ConfigWorld over it, load the config through Resources and compare the name or path of
 * the asset returned. The world must exist before the load, since it makes the memory content the
 * source of Resources and captures the log.
 */
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation.Configs;

[Collection("Runtime")]
public sealed class AssetLookupTests
{
    /// <summary>
    /// The name is what the tests compare; texture, rectangle and pivot are filler values.
    /// </summary>
    private static Sprite NewSprite(string name) => new(name, new Texture("Sprites/" + name, string.Empty, 4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), Vector4.Zero);

    private static Template NewTemplate(string path) => new(path, _ => new SceneObject(path));

    /// <summary>
    /// Asset paths written in a test's JSON must be among the objects added here, as the lookups
    /// are expected to return them.
    /// </summary>
    private static MemoryResources Content(params (string File, string Text)[] files)
    {
        MemoryResources content = ConfigContent.With(files);
        content.AddObject("Sprites/Default", NewSprite("Default")).AddObject("Sprites/Farm", NewSprite("Farm"));
        content.AddObject("Templates/A1", NewTemplate("Templates/A1")).AddObject("Templates/A2", NewTemplate("Templates/A2"));
        content.AddObject("Templates/B1", NewTemplate("Templates/B1")).AddObject("Templates/Bomb", NewTemplate("Templates/Bomb"));
        return content;
    }

    [Theory]
    [InlineData("farm", "Farm", false)]
    [InlineData("mill", "Default", true)]
    public void A_building_icon_falls_back_to_the_default_icon(string id, string sprite, bool logged)
    {
        using var world = new ConfigWorld(Content(("Configs/Icons.json", "{\"_bankIcons\":{\"default\":\"Sprites/Default\",\"farm\":\"Sprites/Farm\"}}")));
        var icons = Resources.Load<BuildingsVisualConfig>("Configs/Icons")!;

        Assert.Equal(sprite, icons.GetBuildingIconWithId(id)!.Name);
        // The fallback is reported once with the id asked for, while a known id logs nothing.
        Assert.Equal(logged ? new[] { "Unknown bank icon id: " + id } : Array.Empty<string>(), world.Log.Errors);
    }

    /// <summary>
    /// Levels count from 1, so level 2 of "a" is its second template, while 0 and 3 lie outside its
    /// two and give the first one with an error. An empty id takes the first entry silently; an
    /// unknown id takes the same entry but logs.
    /// </summary>
    [Theory]
    [InlineData("a", 2, "Templates/A2", null)]
    [InlineData("a", 3, "Templates/A1", "Piece reward visual a has no level 3")]
    [InlineData("a", 0, "Templates/A1", "Piece reward visual a has no level 0")]
    [InlineData("", 1, "Templates/A1", null)]
    [InlineData("zz", 1, "Templates/A1", "Unknown reward piece visual id zz")]
    [InlineData("b", 1, "Templates/B1", null)]
    public void A_piece_visual_falls_back_to_the_first_entry_and_template(string id, int level, string template, string? error)
    {
        using var world = new ConfigWorld(Content(("Configs/Pieces.json", """
            {"_piecesData":[{"_id":"a","_localisationKey":"UI.A","_templatesByLevel":["Templates/A1","Templates/A2"]},
                            {"_id":"b","_templatesByLevel":["Templates/B1"]}]}
            """)));
        var visuals = Resources.Load<RewardPiecesVisualConfig>("Configs/Pieces")!;

        Assert.Equal(template, visuals.GetVisual(id, level)!.Path);
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, world.Log.Errors);
    }

    [Fact]
    public void Bomb_templates_and_reward_icons_take_the_first_match()
    {
        // Two bombs share the id "dynamite", and the one listed first wins.
        using var world = new ConfigWorld(Content(
            ("Configs/Game.json", "{\"_bombTemplates\":[{\"Id\":\"dynamite\",\"Template\":\"Templates/Bomb\"},{\"Id\":\"dynamite\",\"Template\":\"Templates/A1\"}]}"),
            ("Configs/Views.json", "{\"_rewardsViewInfos\":[{\"RewardType\":\"Gold\",\"BigSprite\":\"Sprites/Farm\"},{\"RewardType\":3,\"BigSprite\":\"Sprites/Default\"}]}")));
        var game = Resources.Load<GameConfig>("Configs/Game")!;
        var views = Resources.Load<RewardsViewConfig>("Configs/Views")!;

        Assert.Equal("Templates/Bomb", game.GetBombTemplate("dynamite")!.Path);
        // Ids are compared with their case, and a miss gives null without a log entry, as the
        // empty error list at the end shows.
        Assert.Null(game.GetBombTemplate("Dynamite"));
        // The JSON names neither the offsets nor the camera range, so both values are the config's
        // own defaults.
        Assert.Equal(4, game.NeighboursOffsets.Count);
        Assert.Equal(new Vector2(14f, 16f), game.CameraHeightRange);
        Assert.Equal("Farm", views.GetBigSprite(RewardType.Gold)!.Name);
        // The Gold entry gives a big sprite only; the absent small one is null and is not replaced
        // by the big one.
        Assert.Null(views.GetSmallSprite(RewardType.Gold));
        Assert.Null(views.GetBigSprite(RewardType.Hero));
        Assert.Empty(world.Log.Errors);
    }
}
