using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The generator's world panel: made once the generator is freed, kept over it (higher the further up the screen the
/// generator stands) and removed with the generator.
/// </summary>
public sealed class GeneratorUiSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _generators = null!;
    private UiManager _uiManager = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _uiManager = Service.Require<UiManager>(nameof(GeneratorUiSystem));
        _generators = systems.GetWorld().Filter<GeneratorComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_generators.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        UiManager ui = _uiManager;
        foreach (int entity in _generators)
        {
            ref GeneratorUIComponent slot = ref pools.GeneratorUIPool.GetOrAdd(entity);
            if (pools.DestroyedPool.Has(entity))
            {
                if (slot.OwnedGeneratorUi != null)
                {
                    ui.DeInitWorldPanel(slot.OwnedGeneratorUi);
                    slot.OwnedGeneratorUi = null;
                }

                continue;
            }

            if (pools.GeneratorPool.Get(entity).State == GeneratorState.UnderProtection)
            {
                continue;
            }

            SceneObject? generatorObject = pools.SceneObjectPool.Has(entity) ? pools.SceneObjectPool.Get(entity).SceneObject : null;
            if (!generatorObject.IsAlive())
            {
                continue;
            }

            if (slot.OwnedGeneratorUi == null)
            {
                Transform parent = Data.Battle.Empty.Ui3dCanvas.IsAlive() ? Data.Battle.Empty.Ui3dCanvas!.Transform : generatorObject!.Transform;
                slot.OwnedGeneratorUi = ui.ShowWorld<GeneratorUi>(Panels.GeneratorPanel, parent, Vector3.Zero);
                slot.OwnedGeneratorUi?.Setup(entity);
            }

            if (slot.OwnedGeneratorUi?.Panel is { } panel && panel.IsAlive())
            {
                Place(entity, generatorObject!, panel.Transform);
            }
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
}
