using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Turns a world panel toward a forward without turning it about the vertical axis, and remembers the forward and the
/// local rotation that gave under its parent: the same forward under an unmoved parent gives the same rotation again,
/// so it is neither worked out nor the panel drawn anew every frame.
/// </summary>
public struct UprightFacing
{
    private Vector3 _forward;
    private int _parentVersion;
    private Quaternion _local;
    private bool _set;

    public void Face(Transform panel, Vector3 forward)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (_set && forward == _forward && (panel.Parent?.Version ?? -1) == _parentVersion && panel.LocalRotation == _local)
        {
            return;
        }

        panel.Rotation = Rotations.LookRotation(forward);
        Vector3 euler = panel.EulerAngles;
        panel.EulerAngles = new Vector3(euler.X, 0f, euler.Z);
        _forward = forward;
        _parentVersion = panel.Parent?.Version ?? -1;
        _local = panel.LocalRotation;
        _set = true;
    }
}
