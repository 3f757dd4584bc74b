namespace Halvorn.Engine;

/// <summary>
/// Marks a non-public field (or property) as stored data: the JSON field mapping reads and writes it, and template
/// components may set it by name. Public fields are stored without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
