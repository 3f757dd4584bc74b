namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getter for the field's procedural animations.</summary>
public static class AnimationServiceAccess
{
    extension(Service)
    {
        public static ProcedureAnimationService ProcedureAnimationService => Service.Get<ProcedureAnimationService>();
    }
}
