using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The generator's world panel: made once the generator is freed, kept over it (higher the further up the screen the
/// generator stands) and removed with the generator.
/// </summary>
public sealed class GeneratorUiSystem : WorldPanelSystem<GeneratorUi>
{
    protected override EcsFilter Filter(EcsWorld world) => world.Filter<GeneratorComponent>().End();

    protected override GeneratorUi? PanelOf(Pools pools, int entity) => pools.GeneratorUIPool.GetOrAdd(entity).OwnedGeneratorUi;

    protected override void Keep(Pools pools, int entity, GeneratorUi? panel) => pools.GeneratorUIPool.Get(entity).OwnedGeneratorUi = panel;

    protected override void Forget(Pools pools, int entity) => pools.GeneratorUIPool.Get(entity).OwnedGeneratorUi = null;

    /// <summary>Not while the generator is still protected, nor without its object.</summary>
    protected override bool CanShow(Pools pools, int entity) =>
        pools.GeneratorPool.Get(entity).State != GeneratorState.UnderProtection && GeneratorObject(pools, entity).IsAlive();

    protected override GeneratorUi? Make(Pools pools, int entity)
    {
        Transform parent = Data.Battle.Empty.Ui3dCanvas.IsAlive() ? Data.Battle.Empty.Ui3dCanvas!.Transform : GeneratorObject(pools, entity)!.Transform;
        GeneratorUi? panel = Ui.ShowWorld<GeneratorUi>(Panels.GeneratorPanel, parent, Vector3.Zero);
        panel?.Setup(entity);
        return panel;
    }

    protected override void Place(Pools pools, int entity, GeneratorUi panel)
    {
        if (panel.Panel is { } root && root.IsAlive())
        {
            Place(entity, GeneratorObject(pools, entity)!, root.Transform);
        }
    }

    /// <summary>Over the generator by its panel offset, at a height between the configured ends by where the panel stands on the screen.</summary>
    public static void Place(int entity, SceneObject generatorObject, Transform panel)
    {
        ArgumentNullException.ThrowIfNull(generatorObject);
        ArgumentNullException.ThrowIfNull(panel);
        Pools pools = Data.Battle.Pools;
        Vector2 offset = pools.UiOffsetPool.Has(entity) ? pools.UiOffsetPool.Get(entity).Offset : Vector2.Zero;
        float min = Data.Configs.GameConfig?.GeneratorUiPosMin ?? 0.5f;
        float max = Data.Configs.GameConfig?.GeneratorUiPosMax ?? 0.5f;
        Camera? camera = Data.Battle.Empty.MainCamera;
        float v = camera.IsAlive() ? Math.Clamp(camera!.WorldToViewportPoint(panel.Position).Y, 0f, 1f) : 0f;
        float y = min + (v * (max - min));
        panel.Position = generatorObject.Transform.Position + new Vector3(offset.X, y, offset.Y);
    }

    private static SceneObject? GeneratorObject(Pools pools, int entity) =>
        pools.SceneObjectPool.Has(entity) ? pools.SceneObjectPool.Get(entity).SceneObject : null;
}
