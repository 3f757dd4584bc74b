using Halvorn.Engine;

namespace Halvorn.Engine.Tests.Animation;

/// <summary>A controller with the shapes the game uses, and behaviours that record what the animator calls.</summary>
internal static class AnimatorTestKit
{
    public const string Controller = """
        { "parameters": [ { "name": "Death", "type": "Trigger" }, { "name": "Go", "type": "Trigger" },
                          { "name": "is_show", "type": "Bool" }, { "name": "AttackState", "type": "Int" },
                          { "name": "Blend", "type": "Float", "default": 1.5 } ],
          "layers": [ { "defaultState": "Idle",
            "states": [
              { "name": "Idle", "length": 1.0, "loop": true,
                "events": [ { "time": 0.5, "function": "Mark", "string": "idle0.5" }, { "time": 0, "function": "Mark", "string": "idle0" } ] },
              { "name": "Attack", "length": 0.5, "loop": true },
              { "name": "Wait", "length": 1.0 },
              { "name": "Rest", "length": 1.0 },
              { "name": "death", "length": 0.8,
                "events": [ { "time": 0, "function": "Mark", "string": "death0" }, { "time": 0.5, "function": "Mark", "string": "death0.5" },
                            { "time": 0.8, "function": "Mark", "string": "death0.8" } ] } ],
            "transitions": [
              { "from": "Any", "to": "death", "conditions": [ { "param": "Death", "mode": "If" } ] },
              { "from": "Idle", "to": "Attack", "conditions": [ { "param": "AttackState", "mode": "Greater", "threshold": 0 } ] },
              { "from": "Attack", "to": "Idle", "conditions": [ { "param": "AttackState", "mode": "Equals", "threshold": 0 } ], "exitTime": 1.0 },
              { "from": "Wait", "to": "Idle", "conditions": [ { "param": "Go", "mode": "If" } ] },
              { "from": "Rest", "to": "Idle", "exitTime": 0.75 } ] } ] }
        """;

    public static AnimatorController Parse(string json = Controller)
    {
        AnimatorController? c = AnimatorController.Parse(json, "test");
        Assert.NotNull(c);
        return c!;
    }

    /// <summary>An object with an event recorder and an animator bound to the controller.</summary>
    public static (Animator Animator, EventRecorder Events) Make(string json = Controller)
    {
        var obj = new SceneObject("unit");
        EventRecorder events = obj.AddComponent<EventRecorder>();
        Animator animator = obj.AddComponent<Animator>();
        animator.RuntimeController = Parse(json);
        return (animator, events);
    }

    public static string State(Animator a)
    {
        AnimatorStateInfo info = a.GetCurrentStateInfo(0);
        foreach (string name in new[] { "Idle", "Attack", "Wait", "Rest", "death", "A", "B" })
        {
            if (info.IsName(name))
            {
                return name;
            }
        }

        return "?";
    }
}

internal sealed class EventRecorder : Behaviour
{
    public List<string> Log { get; } = new();

    public void Mark(string what) => Log.Add(what);

    public void Ping() => Log.Add("ping");

    public void Count(int n) => Log.Add("count " + n);

    public void Amount(float x) => Log.Add("amount " + x.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

internal sealed class AlphaProbe : Behaviour, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>A registered state behaviour; its private field comes from the controller file.</summary>
internal sealed class RecordingStateBehaviour : StateMachineBehaviour
{
    public static readonly List<string> Log = new();

    private string _label = "";

    public int Repeats = 0;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{_label} enter {Repeats}");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{_label} update {stateInfo.NormalizedTime:0.##}");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Log.Add($"{_label} exit");
}
