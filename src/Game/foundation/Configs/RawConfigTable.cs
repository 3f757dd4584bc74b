using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The form a table's text must have for its reader.</summary>
public enum RawConfigShape
{
    /// <summary>One JSON object (the simple mapping).</summary>
    Object,

    /// <summary>One JSON object holding the list under "config" (the wrapper).</summary>
    Wrapped,

    /// <summary>Any JSON value (the general reader).</summary>
    Any,
}

/// <summary>
/// A configuration table whose records belong to a subsystem that is not built yet: it checks its text once, in
/// the form its reader needs, and keeps the token tree for that subsystem. A text it cannot read is logged as
/// "&lt;Table&gt;: cannot parse &lt;key&gt;" and leaves the table without data.
/// </summary>
public abstract class RawConfigTable
{
    protected RawConfigTable()
    {
    }

    protected RawConfigTable(string? json, string table, string key, RawConfigShape shape)
    {
        Read(json, table, key, shape);
    }

    /// <summary>The parsed text; null when the table has no data.</summary>
    public JToken? RawData { get; private set; }

    /// <summary>True when the text was read.</summary>
    public bool HasData => RawData != null;

    protected void Read(string? json, string table, string key, RawConfigShape shape)
    {
        RawData = null;
        if (!ConfigJson.TryReadToken(json, table, key, out JToken? token))
        {
            return;
        }

        if (shape != RawConfigShape.Any && token is not JObject)
        {
            ConfigJson.LogCannotParse(table, key, "the text is not a JSON object");
            return;
        }

        JToken? list = shape == RawConfigShape.Wrapped ? token!["config"] : null;
        if (list != null && list.Type != JTokenType.Array && list.Type != JTokenType.Null)
        {
            ConfigJson.LogCannotParse(table, key, "\"config\" is not a list");
            return;
        }

        RawData = token;
    }
}
