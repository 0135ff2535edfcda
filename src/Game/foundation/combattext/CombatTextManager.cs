using System.Collections;
using System.Numerics;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Animation;
using Zephrane.Engine.UI;

namespace Vellmar.CombatText;

/// <summary>
/// Shows short floating texts from two pooled templates and can space out the texts of one sender. Pools are
/// filled one item per frame after start; an empty pool grows by one copy, which joins the pool once its
/// animation time has passed.
/// </summary>
public sealed class CombatTextManager : Singleton<CombatTextManager>
{
    private readonly Queue<TextItem> _textPool = new();
    private readonly Queue<TextItem> _altTextPool = new();
    private readonly Dictionary<SceneObject, double> _nextPossibleTime = new();
    private double _sceneLoadTime;

    public override bool IsDontDestroyOnLoad => true;

    public ObjectTemplate? TextTemplate { get; set; }

    public ObjectTemplate? AltTextTemplate { get; set; }

    public int BatchSize { get; set; } = 10;

    public int AltBatchSize { get; set; } = 10;

    /// <summary>Seconds of game time a text stays out.</summary>
    public float AnimationTime { get; set; } = 1f;

    public int PooledCount => _textPool.Count;

    public int AltPooledCount => _altTextPool.Count;

    /// <summary>Game seconds since the current scene was loaded.</summary>
    public double TimeSinceSceneLoad => GameTime.TimeAsDouble - _sceneLoadTime;

    public double NextPossibleTime(SceneObject sender) => _nextPossibleTime.GetValueOrDefault(sender);

    protected override void OnCreate()
    {
        base.OnCreate();
        _sceneLoadTime = GameTime.TimeAsDouble;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        base.OnDestroy();
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        _sceneLoadTime = GameTime.TimeAsDouble;
    }

    protected override void OnStart() => StartRoutine(FillPools());

    private IEnumerator FillPools()
    {
        for (var i = 0; i < BatchSize && TextTemplate is not null; i++)
        {
            _textPool.Enqueue(CreateItem(TextTemplate));
            yield return null;
        }
        for (var i = 0; i < AltBatchSize && AltTextTemplate is not null; i++)
        {
            _altTextPool.Enqueue(CreateItem(AltTextTemplate));
            yield return null;
        }
    }

    private TextItem CreateItem(ObjectTemplate template)
    {
        var obj = template.Instantiate(Owner);
        obj.SetActive(false);
        return obj.GetComponent<TextItem>() ?? throw new InvalidOperationException("The combat text template " + template.Name + " has no TextItem.");
    }

    public void ShowText(string text, Vector3 position, Color color, bool useAlternative)
    {
        Log.Info(useAlternative ? "Show Text: ALT" : "Show Text: NORMAL", this);
        var pool = useAlternative ? _altTextPool : _textPool;
        var template = (useAlternative ? AltTextTemplate : TextTemplate)
            ?? throw new InvalidOperationException("No combat text template is set.");
        if (pool.Count == 0) pool.Enqueue(CreateItem(template));
        var item = pool.Dequeue();
        item.Owner.SetActive(true);
        item.Owner.Transform.Position = position;
        item.Show(text, color);
        this.ActionAfterSeconds(() =>
        {
            if (!item.IsAlive()) return;
            item.Owner.SetActive(false);
            pool.Enqueue(item);
        }, AnimationTime);
    }

    /// <summary>Texts of one sender come at least <paramref name="time"/> seconds apart; a later one waits its turn.</summary>
    public void ShowTextAndInsertDelay(string text, Vector3 position, Color color, bool useAlternative, SceneObject sender, float time)
    {
        ArgumentNullException.ThrowIfNull(sender);
        var next = _nextPossibleTime.GetValueOrDefault(sender);
        var now = TimeSinceSceneLoad;
        if (next > now)
        {
            _nextPossibleTime[sender] = next + time;
            this.ActionAfterSeconds(() => ShowText(text, position, color, useAlternative), time);
        }
        else
        {
            ShowText(text, position, color, useAlternative);
            _nextPossibleTime[sender] = now + time;
        }
    }
}

/// <summary>One floating text: its label and the sibling animator whose "Start" trigger plays it.</summary>
public sealed class TextItem : DependendBehaviour<Animator>
{
    private Label? _text;

    /// <summary>The label; when none is set, the first label among the children.</summary>
    public Label? Text
    {
        get => _text ??= GetComponentInChildren<Label>(includeInactive: true);
        set => _text = value;
    }

    public void Show(string text, Color color)
    {
        if (Text is { } label)
        {
            label.Text = text;
            label.Color = color;
        }
        Dependency?.SetTrigger("Start");
    }
}
