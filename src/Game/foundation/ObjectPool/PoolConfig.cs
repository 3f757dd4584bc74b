using Halvorn.Engine;

namespace Client.Scripts.Tools.ObjectPool;

/// <summary>
/// The pool configuration asset ("Configs/PoolConfig"): for each item type, the stored template its copies are made
/// from.
/// </summary>
/// <remarks>
/// File form (<c>content/Configs/PoolConfig.json</c>):
/// <c>{ "_poolItemInfos": [ { "_type": "EnemyExplosion", "_templateLink": "Templates/Fx/EnemyExplosion" } ] }</c>.
/// A link is a resource path, or an authored asset path that holds one after a "/Resources/" folder
/// (".../Resources/Templates/Fx/EnemyExplosion.prefab").
/// </remarks>
public sealed class PoolConfig
{
    [Serialized]
    private PoolItemInfo[] _poolItemInfos = Array.Empty<PoolItemInfo>();

    public PoolConfig()
    {
    }

    public PoolConfig(params PoolItemInfo[] infos)
    {
        _poolItemInfos = infos ?? Array.Empty<PoolItemInfo>();
    }

    public IReadOnlyList<PoolItemInfo> PoolItemInfos => _poolItemInfos ?? Array.Empty<PoolItemInfo>();

    /// <summary>One item type and the link to its template.</summary>
    public sealed class PoolItemInfo
    {
        private const string ResourcesFolder = "/Resources/";

        [Serialized]
        private string _type = string.Empty;

        [Serialized]
        private string _templateLink = string.Empty;

        public PoolItemInfo()
        {
        }

        public PoolItemInfo(string type, string templateLink)
        {
            _type = type ?? string.Empty;
            _templateLink = templateLink ?? string.Empty;
        }

        public string Type => _type ?? string.Empty;

        /// <summary>The template link as stored.</summary>
        public string TemplateLink => _templateLink ?? string.Empty;

        /// <summary>The resource path the link names; empty when the link is empty.</summary>
        public string TemplatePath => ToResourcePath(TemplateLink);

        /// <summary>Loads the template (null when the link is empty or names no template).</summary>
        public Template? LoadTemplate()
        {
            string path = TemplatePath;
            return path.Length == 0 ? null : Resources.Load<Template>(path);
        }

        private static string ToResourcePath(string link)
        {
            int folder = link.IndexOf(ResourcesFolder, StringComparison.Ordinal);
            if (folder < 0)
            {
                return link;
            }

            int start = folder + ResourcesFolder.Length;
            int dot = link.LastIndexOf('.');
            int end = dot >= start ? dot : link.Length;
            return link[start..end];
        }
    }
}
