using Engine.Hosting;

namespace Engine.Quality;

/// <summary>
/// The graphics quality: the named levels of <c>content/quality.json</c>, the current level, and each setting on
/// its own. Setting a level puts all of its values in force (the expensive-changes flag is only passed on to the
/// backend and kept); setting one value afterwards overrides just that value. Every setter reads back what was set.
/// </summary>
public sealed class QualitySystem : EngineSystem
{
    public const string FileName = "quality.json";

    private QualityTable? _table;
    private string[] _names = [];
    private QualityValues _values;

    /// <summary>Settings kept by a <see cref="HeadlessQualityBackend"/>, as in tests.</summary>
    public QualitySystem()
        : this(new HeadlessQualityBackend())
    {
    }

    public QualitySystem(IQualityBackend backend) => Backend = backend;

    public IQualityBackend Backend { get; }

    public IReadOnlyList<QualityLevel> Levels => Table.Levels;

    /// <summary>The level names, lowest level first.</summary>
    public IReadOnlyList<string> LevelNames => _names;

    /// <summary>Index of the level set last (the file's default level at start).</summary>
    public int CurrentLevel { get; private set; }

    /// <summary>The expensive-changes flag of the last level set.</summary>
    public bool ExpensiveChangesApplied { get; private set; }

    public QualityValues Values => _values;

    public AnisotropicMode Anisotropic
    {
        get => _values.Anisotropic;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Host.Log.Warning($"Anisotropic mode {(int)value} does not exist; the setting is unchanged.");
                return;
            }
            Change(_values with { Anisotropic = value });
        }
    }

    /// <summary>The multisample count itself (0, 2, 4, 8...); any integer is kept.</summary>
    public int AntiAliasing
    {
        get => _values.AntiAliasing;
        set => Change(_values with { AntiAliasing = value });
    }

    /// <summary>0 no sync, 1 every vertical blank, 2 every second blank; any integer is kept.</summary>
    public int VSyncCount
    {
        get => _values.VSyncCount;
        set => Change(_values with { VSyncCount = value });
    }

    public SkinWeights SkinWeights
    {
        get => _values.SkinWeights;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Host.Log.Warning($"Skin weights {(int)value} do not exist; the setting is unchanged.");
                return;
            }
            Change(_values with { SkinWeights = value });
        }
    }

    /// <summary>0 full size; each step halves texture resolution.</summary>
    public int TextureLimit
    {
        get => _values.TextureLimit;
        set => Change(_values with { TextureLimit = value });
    }

    public int ShadowCascades
    {
        get => _values.ShadowCascades;
        set => Change(_values with { ShadowCascades = value });
    }

    public bool SoftVegetation
    {
        get => _values.SoftVegetation;
        set => Change(_values with { SoftVegetation = value });
    }

    private QualityTable Table => _table ?? QualityTable.Fallback;

    /// <summary>Replaces the levels and sets the table's default level.</summary>
    public void UseLevels(QualityTable table)
    {
        _table = table;
        _names = [.. table.Levels.Select(l => l.Name)];
        SetLevel(table.DefaultLevel, applyExpensiveChanges: true);
    }

    /// <summary>
    /// Sets a level by index: every per-level value is reset to the level's. An index outside the levels is logged
    /// as a warning and changes nothing.
    /// </summary>
    public void SetLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= Table.Levels.Count)
        {
            Host.Log.Warning($"Quality level {index} does not exist (there are {Table.Levels.Count}); the level is unchanged.");
            return;
        }
        CurrentLevel = index;
        ExpensiveChangesApplied = applyExpensiveChanges;
        _values = Table.Levels[index].Values;
        Backend.Apply(_values, applyExpensiveChanges);
    }

    protected internal override void OnAttach()
    {
        if (_table is null)
        {
            UseLevels(QualityTable.Load(Path.Combine(Host.Options.ContentRoot, FileName), Host.Log));
        }
    }

    private void Change(QualityValues values)
    {
        _values = values;
        Backend.Apply(_values, expensiveChanges: false);
    }
}
