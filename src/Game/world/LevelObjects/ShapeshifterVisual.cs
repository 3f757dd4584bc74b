/*
 * Exposes serialized references to a warrior grade's two forms and their animators; this class
 * neither assigns nor checks them, so a reader of any property must be ready for null.
 */
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>The two forms of one warrior grade and their animators.</summary>
public sealed class ShapeshifterVisual : Behaviour
{
    [Serialized]
    private SceneObject? _groundForm = null;

    [Serialized]
    private SceneObject? _towerForm = null;

    [Serialized]
    private Animator? _groundAnimator = null;

    [Serialized]
    private Animator? _towerAnimator = null;

    public SceneObject? GroundForm => _groundForm;

    public SceneObject? TowerForm => _towerForm;

    public Animator? GroundAnimator => _groundAnimator;

    public Animator? TowerAnimator => _towerAnimator;
}
