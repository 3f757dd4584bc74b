using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// The pooled reward icon a <see cref="FlyingMoney"/> flight borrows: an object whose first child is the part that
/// wobbles during the flight. Parked icons come back with their own and their child's pose reset.
/// </summary>
public sealed class FlyingRewardPoolItem : Behaviour, IPoolItem
{
    [Serialized]
    private Transform? _childTransform;

    public string PoolItemType { get; set; } = string.Empty;

    /// <summary>The moving child: the one set in the template, else the object's first child, else null.</summary>
    public Transform? ChildTransform => _childTransform ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    public SceneObject GetSceneObject() => SceneObject;

    public void PrepareSpawn() => SceneObject.SetActive(true);

    public void ReturnToPool()
    {
        SceneObject.SetActive(false);
        Service.Pool.ReturnToPool(this);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        Transform? child = ChildTransform;
        if (child != null)
        {
            child.LocalPosition = Vector3.Zero;
            child.LocalRotation = Quaternion.Identity;
            child.LocalScale = Vector3.One;
        }
    }
}
