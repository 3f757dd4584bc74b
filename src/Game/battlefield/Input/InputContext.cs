using Halvorn.Engine;

namespace Client.Scripts.Korvath.TouchInput;

/// <summary>The state of the current touch that the touch converters share.</summary>
public sealed class InputContext
{
    public InputContext(InputRaycastLogic raycastLogic)
    {
        RaycastLogic = raycastLogic ?? throw new ArgumentNullException(nameof(raycastLogic));
    }

    /// <summary>The margin at a tile's edges within which a moving finger keeps its previous tile.</summary>
    public float BorderWidth { get; } = 0.05f;

    /// <summary>The tile last reported for the current touch.</summary>
    public Vector2Int LastFieldPos { get; set; }

    public InputRaycastLogic RaycastLogic { get; }

    /// <summary>The horizontal plane through the point where the touch began on an object (valid while <see cref="HasInputPlane"/>).</summary>
    public Plane InputPlane { get; set; }

    public bool HasInputPlane { get; set; }

    /// <summary>The screen position of the touch's begin.</summary>
    public Vector3 TouchStartScreePos { get; set; }

    /// <summary>The finger has moved more than 20 pixels from <see cref="TouchStartScreePos"/> during this touch.</summary>
    public bool DragStarted { get; set; }
}

/// <summary>What a touch converter found for one screen position.</summary>
public struct InternalInputData
{
    public Vector2Int FieldPos;
    public Vector3 WorldPosFirstCollision;
    public Vector3 WorldPosLastCollision;
    public Vector3 WorldPosBaseLevel;

    /// <summary>Where the touch hit an object above the field, when it did.</summary>
    public Vector3? InputColliderHitPosition;

    /// <summary>The tile alone, every world point zero.</summary>
    public static InternalInputData AtTile(Vector2Int tile) => new() { FieldPos = tile };
}
