/*
 * Covers asset links against real game content, and small extensions for the entity world and for
 * vectors. Loading needs a runtime and registered game types, which the first test sets up before
 * it makes a link. The other tests work on plain objects and need neither.
 */
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation;

[Collection("Runtime")]
public class LinksAndExtensionsTests
{
    /// <summary>
    /// A project path and its resource path lead to the same template. Having a name depends on the
    /// path alone, so a link to something missing still has one.
    /// </summary>
    [Theory]
    [InlineData("Assets/Client/Resources/Templates/Ui/UiCanvas.prefab", true)]
    [InlineData("Templates/Ui/UiCanvas", true)]
    [InlineData("Assets/Client/Art/UiCanvas.prefab", false)]
    [InlineData("", false)]
    [InlineData("Templates/Ui/NoSuchThing", false)]
    public void LinksLoadStoredProjectPathsAndPlainResourcePaths(string path, bool loads)
    {
        using var test = TestRuntime.Create();
        GameTypes.RegisterAll();
        var link = new SceneObjectLink(path);
        Assert.Equal(loads, link.Load() != null);
        Assert.Equal(path.Length > 0, link.HasName());
    }

    [Fact]
    public void LinksAreEqualByClassAndPath()
    {
        Assert.True(new SceneObjectLink("a/b.prefab") == new SceneObjectLink("a/b.prefab"));
        // The same path under another link class is not equal.
        Assert.False(new ObjectLink<Template>("a/b.prefab").Equals(new SceneObjectLink("a/b.prefab")));
        Assert.Equal(0, new TextAssetLink().GetHashCode());
        Assert.Equal("PoolConfig", new TextAssetLink("Assets/Client/Resources/Configs/PoolConfig.asset").GetName());
    }

    [Fact]
    public void EntitiesAreAliveOnlyInsideTheWorldAndBeforeTheyAreFreed()
    {
        var world = new EcsWorld();
        int e = world.NewEntity();
        world.GetPool<Marker>().Add(e);
        int freed = world.NewEntity();
        world.GetPool<Marker>().Add(freed);
        world.DelEntity(freed);

        Assert.True(world.IsEntityAlive(e));
        Assert.False(world.IsEntityAlive(-1));
        // The allocated count is one past the last index in use, so it must be refused without a
        // read beyond the array.
        Assert.False(world.IsEntityAlive(world.GetAllocatedEntitiesCount()));
        Assert.False(world.IsEntityAlive(freed));

        // AddOrGet returns a reference, so the write lands in the pool, and the second call finds
        // the 3 instead of a fresh component.
        world.GetPool<Counter>().AddOrGet(e).Value = 3;
        Assert.Equal(3, world.GetPool<Counter>().AddOrGet(e).Value);
        world.Destroy();
    }

    /// <summary>
    /// Each axis shrinks to its sign, so (5, -3) becomes (1, -1) and zero stays zero.
    /// </summary>
    [Theory]
    [InlineData(5, -3, 1, -1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-1, 9, -1, 1)]
    public void ClampOneKeepsOnlyTheSigns(int x, int y, int ex, int ey) =>
        Assert.Equal(new Vector2Int(ex, ey), new Vector2Int(x, y).ClampOne());

    private struct Marker
    {
    }

    private struct Counter
    {
        public int Value;
    }
}
