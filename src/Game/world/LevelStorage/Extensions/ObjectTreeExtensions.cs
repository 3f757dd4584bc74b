/*
 * Stores the object tree of a level and its level-wide settings: object count, templates,
 * positions, rotations, header, tutorials, switched-off pieces, content transforms, light and fog.
 * Loading runs LoadData to decode a record and then ApplyData to change the scene; saving runs
 * GetData to collect from the scene and then SaveData. The object count must be decoded first,
 * because the template and position records carry no length of their own and use the shared object
 * array for it. Templates must be applied before records that touch objects, since that step fills
 * the array. An object's index is its place among the root's children, and records refer to
 * objects by it.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelStorage.DataComponents;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage.Extensions;

/// <summary>Record 0: the number of level objects. Decoding makes the object array, every entry empty.</summary>
public sealed class ObjectExtension : BaseStorageExtension
{
    public ObjectExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
        // Marks the record as needed from the start, since the other records take their object
        // count from it.
        IsNeedSave = true;
    }

    /// <summary>
    /// The 16-bit count allows up to 65535 objects. The array holds only nulls until
    /// TemplateExtension.ApplyData instantiates the objects, so nothing may use its entries before
    /// that.
    /// </summary>
    public override void LoadData(BinaryReader reader)
    {
        int count = reader.ReadUInt16();
        SharedData.Objects = new SceneObject?[count];
    }

    /// <summary>
    /// Takes the direct children of the root in child order, which defines the object indexes for
    /// the whole save. Deeper descendants are not level objects and get no index, and adding or
    /// reordering children during a save would make the indexes wrong.
    /// </summary>
    public override void GetData()
    {
        Transform root = SharedData.Root ?? throw new InvalidOperationException("The level root is not set.");
        var objects = new SceneObject?[root.ChildCount];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = root.GetChild(i).SceneObject;
        }

        SharedData.Objects = objects;
    }

    /// <summary>
    /// Only the count is stored; an array that was never set counts as 0.
    /// </summary>
    public override void SaveData(BinaryWriter writer) =>
        LevelBinary.WriteCount(writer, SharedData.Objects?.Length ?? 0, "the level objects");
}

/// <summary>
/// Record 1: the template names, then each object's template index. Names are resolved through the templates
/// configuration when decoded; applying instantiates every object under the root, in object order.
/// </summary>
public sealed class TemplateExtension : BaseStorageExtension
{
    /// <summary>
    /// TemplateNameOf cuts these 7 characters off once, so "Tree(Clone)" gives "Tree" and
    /// "Tree(Clone)(Clone)" gives "Tree(Clone)". The comparison is case-sensitive and looks only at
    /// the end of the name.
    /// </summary>
    private const string CloneSuffix = "(Clone)";
    private readonly LevelTemplatesConfig _templatesConfig;
    private string[] _templateNames = Array.Empty<string>();
    private Template?[] _baseTemplates = Array.Empty<Template?>();
    /// <summary>
    /// One entry per level object, each an index into both _baseTemplates and _templateNames, which
    /// run in parallel.
    /// </summary>
    private int[] _objectTemplateIndexes = Array.Empty<int>();

    public TemplateExtension(SharedStorageData sharedData, LevelTemplatesConfig templatesConfig)
        : base(sharedData)
    {
        _templatesConfig = templatesConfig ?? throw new ArgumentNullException(nameof(templatesConfig));
        IsNeedSave = true;
    }

    /// <summary>The template names in record order.</summary>
    public IReadOnlyList<string> TemplateNames => _templateNames;

    /// <summary>The object's template name: its object name without the instance suffix.</summary>
    public static string TemplateNameOf(SceneObject obj) =>
        obj.Name.EndsWith(CloneSuffix, StringComparison.Ordinal) ? obj.Name[..^CloneSuffix.Length] : obj.Name;

    /// <summary>
    /// Reads the name count, the names, and then one template index per object. The number of
    /// indexes is not stored; it comes from the object array, so the object record has to be
    /// decoded before this one.
    /// </summary>
    public override void LoadData(BinaryReader reader)
    {
        SceneObject?[] objects = RequireObjects();
        int count = reader.ReadUInt16();
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = reader.ReadString();
        }

        var templates = new Template?[count];
        for (int i = 0; i < count; i++)
        {
            // A name the configuration does not know is kept as null here. It becomes an error
            // only in ApplyData, and only if an object uses it.
            templates[i] = _templatesConfig.GetTemplateById(names[i]);
        }

        var indexes = new int[objects.Length];
        for (int i = 0; i < indexes.Length; i++)
        {
            indexes[i] = reader.ReadUInt16();
        }

        // The fields change together once everything has been read, so a stream that ends early
        // leaves the previous data in place.
        _templateNames = names;
        _baseTemplates = templates;
        _objectTemplateIndexes = indexes;
    }

    /// <summary>
    /// Creates the objects in index order under the root, so with an empty root the child order
    /// equals the object order that GetData relies on. A failure at object 5 leaves objects 0 to 4
    /// already created.
    /// </summary>
    public override void ApplyData()
    {
        Transform root = SharedData.Root ?? throw new InvalidOperationException("The level root is not set.");
        SceneObject?[] objects = SharedData.Objects ?? throw new LevelBuildException("the level has no object record");
        for (int i = 0; i < _objectTemplateIndexes.Length; i++)
        {
            int t = _objectTemplateIndexes[i];
            // The decoded index is unsigned and so cannot be negative; only the upper end needs a
            // check. With 3 templates, 0 to 2 are valid.
            if (t >= _baseTemplates.Length)
            {
                throw new LevelBuildException($"object {i}: template index {t} is outside the {_baseTemplates.Length} templates");
            }

            Template template = _baseTemplates[t] ?? throw new LevelBuildException($"object {i}: the template \"{_templateNames[t]}\" is not available");
            // Both lengths agree after LoadData, but the shared array can be replaced in between,
            // so the slot is checked before an instance is made for it.
            if (i >= objects.Length)
            {
                throw new LevelBuildException($"object {i} is outside the {objects.Length} level objects");
            }

            objects[i] = template.Instantiate(root);
        }
    }

    /// <summary>
    /// Finds each object's template by name and numbers the templates by first use. Objects named
    /// A(Clone), B and A(Clone) give the templates A, B and the indexes 0, 1, 0. An object that
    /// matches no template stops the save, because it could not be created again.
    /// </summary>
    public override void GetData()
    {
        SceneObject?[] objects = CollectedObjects();
        var perObject = new Template[objects.Length];
        var used = new List<Template>();
        var indexes = new int[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            SceneObject obj = objects[i]!;
            string name = TemplateNameOf(obj);
            Template? template = FindTemplate(name)
                ?? throw new LevelWriteException($"object {i} ({obj.Name}) was not made from a template of the level templates configuration");
            perObject[i] = template;
            int at = used.IndexOf(template);
            if (at < 0)
            {
                at = used.Count;
                used.Add(template);
            }

            indexes[i] = at;
        }

        // The used templates are handed to the configuration before their ids are asked for. The
        // ids from GetTemplateId are what the record stores, and LoadData passes them to
        // GetTemplateById.
        _templatesConfig.AddTemplates(used);
        _baseTemplates = used.ToArray();
        _templateNames = used.ConvertAll(_templatesConfig.GetTemplateId).ToArray();
        _objectTemplateIndexes = indexes;
        // Shares the template of each object, by object index, with the code that works on the
        // same storage data. It is set last, after every object has been matched.
        SharedData.ObjectTemplates = perObject;
    }

    /// <summary>
    /// Writes no count before the indexes, as the reader takes it from the object record; both
    /// records must therefore come from the same collected object list.
    /// </summary>
    public override void SaveData(BinaryWriter writer)
    {
        LevelBinary.WriteCount(writer, _templateNames.Length, "the level templates");
        foreach (string name in _templateNames)
        {
            LevelBinary.WriteString(writer, name);
        }

        foreach (int index in _objectTemplateIndexes)
        {
            LevelBinary.WriteIndex(writer, index, "a template index");
        }
    }

    /// <summary>
    /// Matches the template's own name, which need not be the id written to the record. The first
    /// match wins, so two templates of one name cannot be told apart; empty slots are skipped.
    /// </summary>
    private Template? FindTemplate(string name)
    {
        foreach (Template? t in _templatesConfig.Templates)
        {
            if (t != null && t.Name == name)
            {
                return t;
            }
        }

        return null;
    }
}

/// <summary>Record 2: every object's position, in object order.</summary>
public sealed class PositionExtension : BaseStorageExtension
{
    private PositionData[] _datas = Array.Empty<PositionData>();

    public PositionExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
        IsNeedSave = true;
    }

    /// <summary>
    /// Holds one position for every object, without count or indexes, so the object record must be
    /// decoded first. A wrong object count would shift all data that follows.
    /// </summary>
    public override void LoadData(BinaryReader reader)
    {
        SceneObject?[] objects = RequireObjects();
        var datas = new PositionData[objects.Length];
        for (int i = 0; i < datas.Length; i++)
        {
            datas[i] = new PositionData(reader);
        }

        _datas = datas;
    }

    /// <summary>
    /// Entry i belongs to object i, so the objects must be instantiated by now. Without loaded or
    /// collected data the array is empty and nothing happens.
    /// </summary>
    public override void ApplyData()
    {
        for (int i = 0; i < _datas.Length; i++)
        {
            GetObject(i).Transform.LocalPosition = _datas[i].Position;
        }
    }

    public override void GetData()
    {
        SceneObject?[] objects = CollectedObjects();
        _datas = new PositionData[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            _datas[i] = new PositionData(objects[i]!.Transform.Position);
        }
    }

    public override void SaveData(BinaryWriter writer)
    {
        foreach (PositionData data in _datas)
        {
            data.SaveData(writer);
        }
    }
}

/// <summary>Record 3: the local rotations of the rotated objects.</summary>
public sealed class RotationExtension : ItemStorageExtension<RotationExtension.ExtensionData>
{
    public RotationExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), RotationData = new RotationData(reader) };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        data.RotationData.SaveData(writer);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex) =>
        GetObject(objectIndex).Transform.LocalRotation = data.RotationData.Rotation;

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        Vector3 e = obj.Transform.LocalEulerAngles;
        // Objects that are nearly unrotated get no item. The squared length must exceed 0.1, which
        // is an angle vector longer than about 0.316: (0, 0.3, 0) gives 0.09 and is left out, (0,
        // 0.4, 0) gives 0.16 and is stored. Loading does not touch the rotation of an object left
        // out.
        if (e.LengthSquared() > 0.1f)
        {
            into.Add(new ExtensionData { ObjectIndex = index, RotationData = new RotationData(e) });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public RotationData RotationData = null!;
    }
}

/// <summary>Record 5: the level header, put on the root as its <see cref="GameLevel"/> (8 bytes).</summary>
public sealed class GameLevelExtension : BaseStorageExtension
{
    private int _width;
    private int _height;
    private bool _isShapeShifting;
    /// <summary>
    /// These defaults are the same values GetData falls back to when the root has no GameLevel.
    /// </summary>
    private float _cameraUnitsWidth = 9f;
    private int _version = 1;
    private int _additionalTilesHeightCamera;

    public GameLevelExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
        IsNeedSave = true;
    }

    public int Width => _width;

    public int Height => _height;

    public float CameraUnitsWidth => _cameraUnitsWidth;

    public int Version => _version;

    /// <summary>
    /// Two 16-bit sizes, a flag and three single bytes make the 8 bytes. The camera width is kept
    /// in tenths, so a byte of 90 means 9 units and 255, or 25.5 units, is the largest.
    /// </summary>
    public override void LoadData(BinaryReader reader)
    {
        int width = reader.ReadUInt16();
        int height = reader.ReadUInt16();
        bool shapeShifting = reader.ReadBoolean();
        float camera = reader.ReadByte() * 0.1f;
        int version = reader.ReadByte();
        int rows = reader.ReadByte();
        (_width, _height, _isShapeShifting, _cameraUnitsWidth, _version, _additionalTilesHeightCamera) = (width, height, shapeShifting, camera, version, rows);
    }

    public override void ApplyData()
    {
        Transform root = SharedData.Root ?? throw new InvalidOperationException("The level root is not set.");
        GameLevel level = root.SceneObject.AddComponent<GameLevel>();
        level.Width = _width;
        level.Height = _height;
        level.ShapeshiftingWarriors = _isShapeShifting;
        level.CameraUnitsWidth = _cameraUnitsWidth;
        level.Version = _version;
        level.AdditionalTilesHeightCamera = _additionalTilesHeightCamera;
    }

    public override void GetData()
    {
        Transform root = SharedData.Root ?? throw new InvalidOperationException("The level root is not set.");
        GameLevel? level = root.SceneObject.GetComponent<GameLevel>();
        // A root without a header does not stop the save. The fields are reset to a 0 by 0 level
        // with default values, so nothing from an earlier load or save leaks into this one.
        if (level == null)
        {
            (_width, _height, _isShapeShifting, _cameraUnitsWidth, _version, _additionalTilesHeightCamera) = (0, 0, false, 9f, 1, 0);
            return;
        }

        _width = level.Width;
        _height = level.Height;
        _isShapeShifting = level.ShapeshiftingWarriors;
        _cameraUnitsWidth = level.CameraUnitsWidth;
        _version = level.Version;
        _additionalTilesHeightCamera = level.AdditionalTilesHeightCamera;
    }

    public override void SaveData(BinaryWriter writer)
    {
        LevelBinary.WriteCount(writer, _width, "the level width");
        LevelBinary.WriteCount(writer, _height, "the level height");
        writer.Write(_isShapeShifting);
        // Works in double to avoid another float rounding, and rounds halves to the even number:
        // 9.25 gives 92.5 and is stored as 92, which loads as 9.2.
        double tenths = Math.Round((double)_cameraUnitsWidth * 10d, MidpointRounding.ToEven);
        // Clamping to -1 and 256 keeps the cast to int well defined while leaving bad widths just
        // outside the byte range: 30 units give 300 and reach WriteByte as 256, not as a wrapped
        // number that looks valid. NaN passes through Clamp, so it is turned into -1 separately.
        LevelBinary.WriteByte(writer, double.IsNaN(tenths) ? -1 : (int)Math.Clamp(tenths, -1d, 256d), "the camera width in tenths");
        LevelBinary.WriteByte(writer, _version, "the level version");
        LevelBinary.WriteByte(writer, _additionalTilesHeightCamera, "the additional camera rows");
    }
}

/// <summary>Record 6: the level's tutorial ids, put on the root as its <see cref="TutorialsList"/>.</summary>
public sealed class TutorialExtension : BaseStorageExtension
{
    private string[] _tutorials = Array.Empty<string>();

    public TutorialExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// The one-byte count limits a level to 255 tutorials. The field is replaced only after all ids
    /// have been read.
    /// </summary>
    public override void LoadData(BinaryReader reader)
    {
        int count = reader.ReadByte();
        var tutorials = new string[count];
        for (int i = 0; i < count; i++)
        {
            tutorials[i] = reader.ReadString();
        }

        _tutorials = tutorials;
    }

    public override void ApplyData()
    {
        Transform root = SharedData.Root ?? throw new InvalidOperationException("The level root is not set.");
        // The component gets a copy, so editing its list does not change the data held here. It is
        // added even when the decoded list is empty.
        root.SceneObject.AddComponent<TutorialsList>().Tutorials = (string[])_tutorials.Clone();
    }

    public override void GetData()
    {
        Transform root = SharedData.Root ?? throw new InvalidOperationException("The level root is not set.");
        TutorialsList? list = root.SceneObject.GetComponent<TutorialsList>();
        _tutorials = list != null ? (string[])list.Tutorials.Clone() : Array.Empty<string>();
        // A level without tutorials has nothing to store, so the record is marked as needed only
        // when there is at least one id. Unlike the header, this is decided anew by each GetData.
        IsNeedSave = _tutorials.Length > 0;
    }

    public override void SaveData(BinaryWriter writer)
    {
        LevelBinary.WriteByte(writer, _tutorials.Length, "the count of tutorials");
        foreach (string id in _tutorials)
        {
            LevelBinary.WriteString(writer, id);
        }
    }
}

/// <summary>Record 7: objects whose ground-up piece (the first child of their first child) is switched off.</summary>
public sealed class DisableGroundUpExtension : ItemStorageExtension<int>
{
    public DisableGroundUpExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    protected override int ReadItem(BinaryReader reader) => reader.ReadUInt16();

    protected override void WriteItem(BinaryWriter writer, int data) => LevelBinary.WriteIndex(writer, data, "an object index");

    protected override int ObjectIndexOf(int data) => data;

    /// <summary>
    /// Goes two levels down, from the object to its first child and on to that child's first child,
    /// and switches that piece off. A missing level is an error, because the stored index says the
    /// piece was there when the level was saved.
    /// </summary>
    protected override void ApplyItem(int data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        Transform content = FirstChild(obj, objectIndex, "its ground-up piece");
        if (content.ChildCount == 0)
        {
            throw new LevelBuildException($"object {objectIndex} ({obj.Name}) has no ground-up piece under {content.SceneObject.Name}");
        }

        content.GetChild(0).SceneObject.SetActive(false);
    }

    protected override void Collect(SceneObject obj, int index, List<int> into)
    {
        Transform t = obj.Transform;
        // The order of the tests matters: each GetChild(0) is reached only when the child count
        // before it is above 0. The piece's own active flag is read, the one ApplyItem sets.
        if (t.ChildCount > 0 && t.GetChild(0).ChildCount > 0 && !t.GetChild(0).GetChild(0).SceneObject.ActiveSelf)
        {
            into.Add(index);
        }
    }
}

/// <summary>Record 20: the local transform of each object's content child (its first child).</summary>
public sealed class ContentExtension : ItemStorageExtension<ContentExtension.ExtensionData>
{
    public ContentExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// Index, position, rotation and scale are read in the order written here, and WriteItem has to
    /// follow it.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new()
    {
        ObjectIndex = reader.ReadUInt16(),
        Position = new PositionData(reader),
        Rotation = new RotationData(reader),
        Scale = new ScaleData(reader),
    };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        data.Position.SaveData(writer);
        data.Rotation.SaveData(writer);
        data.Scale.SaveData(writer);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// Position, rotation and scale are all relative to the object, so moving or turning the object
    /// itself does not affect them.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        Transform content = FirstChild(obj, objectIndex, "its content");
        content.LocalPosition = data.Position.Position;
        content.LocalRotation = data.Rotation.Rotation;
        content.LocalScale = data.Scale.Scale;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        // Objects without children have no content to describe and are skipped. Any other object
        // gets an item, even if its content is at the default transform, so there is no threshold
        // here as there is for object rotations.
        if (obj.Transform.ChildCount == 0)
        {
            return;
        }

        Transform content = obj.Transform.GetChild(0);
        into.Add(new ExtensionData
        {
            ObjectIndex = index,
            Position = new PositionData(content.LocalPosition),
            Rotation = new RotationData(content.LocalEulerAngles),
            Scale = new ScaleData(content.LocalScale),
        });
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public PositionData Position = null!;

        public RotationData Rotation = null!;

        public ScaleData Scale = null!;
    }
}

/// <summary>Record 23: light and fog (20 bytes), given to the scene's main light and fog when applied.</summary>
public sealed class LevelLightExtension : BaseStorageExtension
{
    /// <summary>
    /// The values used until a record is decoded or a LevelLight is found on the root.
    /// </summary>
    private ColorData _lightColor = new(Color.White);
    private float _intensity = 1f;
    private ColorData _fogColor = new(Color.Gray);
    private float _fogStart;
    private float _fogEnd;

    public LevelLightExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// Three floats take 12 of the 20 bytes, which leaves 4 for each colour. The colours and floats
    /// alternate, so the order of these reads is the format.
    /// </summary>
    public override void LoadData(BinaryReader reader)
    {
        var light = new ColorData(reader);
        float intensity = reader.ReadSingle();
        var fog = new ColorData(reader);
        float fogStart = reader.ReadSingle();
        float fogEnd = reader.ReadSingle();
        (_lightColor, _intensity, _fogColor, _fogStart, _fogEnd) = (light, intensity, fog, fogStart, fogEnd);
    }

    public override void ApplyData()
    {
        // The light is looked up before anything is changed, so a scene without one fails with its
        // fog settings untouched.
        Light light = LevelScene.MainLight() ?? throw new LevelBuildException("the scene has no main light for the level's light");
        light.Color = _lightColor.GetColor();
        light.Intensity = _intensity;
        // Fog belongs to the current render settings and not to an object in the level, so
        // applying a level replaces the fog values that were set before.
        RenderSettings settings = RenderSettings.Current;
        settings.FogColor = _fogColor.GetColor();
        settings.FogStart = _fogStart;
        settings.FogEnd = _fogEnd;
    }

    /// <summary>
    /// Reads from the LevelLight component on the root, not from the scene's light and fog that
    /// ApplyData changes. Without that component the record is marked as not needed and the fields
    /// keep their old values.
    /// </summary>
    public override void GetData()
    {
        Transform root = SharedData.Root ?? throw new InvalidOperationException("The level root is not set.");
        LevelLight? light = root.SceneObject.GetComponent<LevelLight>();
        IsNeedSave = light != null;
        if (light != null)
        {
            _lightColor = new ColorData(light.LightColor);
            _intensity = light.Intensity;
            _fogColor = new ColorData(light.FogColor);
            _fogStart = light.FogStart;
            _fogEnd = light.FogEnd;
        }
    }

    public override void SaveData(BinaryWriter writer)
    {
        _lightColor.SaveData(writer);
        writer.Write(_intensity);
        _fogColor.SaveData(writer);
        writer.Write(_fogStart);
        writer.Write(_fogEnd);
    }
}
