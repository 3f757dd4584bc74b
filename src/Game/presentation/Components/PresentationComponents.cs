namespace Client.Scripts.Korvath.Components;

/// <summary>One-frame marker: the gate's unlock animation started.</summary>
public struct GatesUnlockAnimationStarted
{
}
