using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Rendering;

namespace FenwoldTools.UI;

/// <summary>One line said, kept in the manager's history (tests and the battle's log read it); a value, as a fight says hundreds.</summary>
public readonly record struct SpokenLine(SceneObject? Speaker, string Text, SpeechbubbleType Type, double SaidAt);

/// <summary>
/// The scene's speech bubbles. Each type has its own template; bubbles of a type are pooled and reused
/// oldest first once they have run out, so a long battle makes only as many as are on screen at once.
/// Callers that leave the lifetime at 0 or the colour all zero get the defaults.
/// </summary>
public sealed class SpeechBubbleManager : Component
{
    public Rgba _defaultColor = Rgba.White;
    public float _defaultTimeToLive = 1f;
    /// <summary>Bubbles hang over the battlefield as screen overlays; the window draws no other kind.</summary>
    public bool _is2D = true;
    public float _sizeMultiplier = 1f;
    /// <summary>This manager is the scene's shared one; turn off to run several, referenced directly.</summary>
    public bool _isSingleton = true;
    public List<(SpeechbubbleType type, SceneObject? template)> _templates = new();
    public CameraRig? _cam;
    /// <summary>How many past lines <see cref="Said"/> keeps.</summary>
    public int HistoryLength = 200;

    [NotCopied] public readonly Callbacks<SpokenLine> OnSpeechBubble = new();
    [NotCopied] private readonly Dictionary<SpeechbubbleType, SceneObject?> _templatesDict = new();
    [NotCopied] private readonly Dictionary<SpeechbubbleType, Queue<SpeechBubbleBehaviour>> _speechBubbleQueueDict = new();
    [NotCopied] private readonly List<SpokenLine> _said = new();
    [NotCopied] private readonly List<DelayedLine> _delayed = new();
    [NotCopied] private bool _started;

    /// <summary>The lines said so far, oldest first (at most <see cref="HistoryLength"/>).</summary>
    public IReadOnlyList<SpokenLine> Said => _said;

    /// <summary>The bubbles on screen now.</summary>
    public IReadOnlyList<SpeechBubbleBehaviour> Shown =>
        _speechBubbleQueueDict.Values.SelectMany(q => q).Where(b => b.SceneObject.ActiveSelf).ToList();

    /// <summary>Bubbles made so far, shown or waiting for reuse.</summary>
    public int PoolSize => _speechBubbleQueueDict.Values.Sum(q => q.Count);

    /// <summary>
    /// Adds the world's manager. With settings, every type takes its template from the world's template
    /// library; without (a world without content), bubbles are kept and timed but have nothing to draw.
    /// </summary>
    public static SpeechBubbleManager Install(World world, SpeechBubbleSettings? settings = null)
    {
        return world.CreateObject("Speech bubbles").Add<SpeechBubbleManager>(m =>
        {
            if (settings is null) return;
            m._defaultColor = settings.DefaultColor;
            m._defaultTimeToLive = settings.DefaultTimeToLive;
            m._sizeMultiplier = settings.SizeMultiplier;
            var library = TemplateLibrary.Instance(world);
            foreach (var t in settings.Templates)
                if (t is not null) m._templates.Add((t.type, t.template is null ? null : library.Get(t.template.Name)));
            m.BuildTemplates();
        });
    }

    /// <summary>
    /// Makes each type's reserve of the settings ahead of use (a battle, while it loads; the quieter scenes grow
    /// their pools as they talk).
    /// </summary>
    public void Reserve(SpeechBubbleSettings settings)
    {
        int reserved = 0;
        foreach (var t in settings.Templates)
            if (t is not null) { Reserve(t.type, t.reserve); reserved += t.reserve; }
        // no more answers wait at once than there are bubbles to say them in
        if (_delayed.Capacity < reserved) _delayed.Capacity = reserved;
    }

    /// <summary>Makes bubbles of the type ahead of use, up to <paramref name="count"/> in its pool, each hidden until said.</summary>
    public void Reserve(SpeechbubbleType type, int count)
    {
        if (!_started) BuildTemplates();
        var queue = _speechBubbleQueueDict[type];
        while (queue.Count < count)
        {
            var bubble = Make(type, queue.Count + 1);
            bubble.SceneObject.SetActive(false);
            queue.Enqueue(bubble);
        }
    }

    /// <summary>The world's shared manager; fails naming the world when it has none.</summary>
    public static SpeechBubbleManager Instance(World world) => world.Services.Get<SpeechBubbleManager>();

    protected override void OnCreate()
    {
        if (_isSingleton) World.Services.Install(this);
    }

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<SpeechBubbleManager>(out var m) && ReferenceEquals(m, this)) World.Services.Remove(this);
    }

    protected override void OnStart()
    {
        _cam ??= World.FirstActive<CameraRig>();
        if (!_started) BuildTemplates();
    }

    /// <summary>
    /// One template and one empty queue per type. Given templates must cover every type: a type without one
    /// fails here, when the scene is set up, rather than at its first bubble.
    /// </summary>
    public void BuildTemplates()
    {
        _started = true;
        _templatesDict.Clear();
        _speechBubbleQueueDict.Clear();
        foreach (var (type, template) in _templates) _templatesDict[type] = template;
        foreach (var type in Enum.GetValues<SpeechbubbleType>())
        {
            if (_templates.Count > 0 && (!_templatesDict.TryGetValue(type, out var t) || t is null))
                throw new InvalidOperationException($"the speech bubbles have no template for {type}");
            _speechBubbleQueueDict[type] = new Queue<SpeechBubbleBehaviour>();
        }
    }

    public SpeechbubbleType GetRandomSpeechbubbleType() =>
        _templates.Count == 0 ? SpeechbubbleType.NORMAL : _templates[Random.Range(0, _templates.Count)].type;

    public SpeechBubbleBehaviour? AddSpeechBubble(SceneObject follow, string text) => AddSpeechBubble(follow, text, SpeechbubbleType.NORMAL);

    public SpeechBubbleBehaviour? AddSpeechBubble(SceneObject follow, string text, SpeechbubbleType type) =>
        AddSpeechBubble(follow, text, type, 0f, default, Vector3.Zero);

    /// <summary>A bubble over a speaker, following him; nothing when he is already gone.</summary>
    public SpeechBubbleBehaviour? AddSpeechBubble(SceneObject follow, string text, SpeechbubbleType type, float timeToLive, Rgba color, Vector3 offset)
    {
        if (!Exists(follow)) return null;
        return Show(follow, follow.Transform.Position + offset, text, type, timeToLive, color, offset);
    }

    /// <summary>A bubble standing at a point of the world.</summary>
    public SpeechBubbleBehaviour AddSpeechBubble(Vector3 position, string text, SpeechbubbleType type, float timeToLive, Rgba color) =>
        Show(null, position, text, type, timeToLive, color, Vector3.Zero);

    public void AddDelayedSpeechBubble(float delay, SceneObject follow, string text) =>
        AddDelayedSpeechBubble(delay, follow, text, SpeechbubbleType.NORMAL);

    public void AddDelayedSpeechBubble(float delay, SceneObject follow, string text, SpeechbubbleType type) =>
        AddDelayedSpeechBubble(delay, follow, text, type, 0f, default, Vector3.Zero);

    /// <summary>A following bubble after <paramref name="delay"/> seconds of game time, if the speaker is still there then.</summary>
    public void AddDelayedSpeechBubble(float delay, SceneObject follow, string text, SpeechbubbleType type, float timeToLive, Rgba color, Vector3 offset) =>
        _delayed.Add(new DelayedLine(Time.Time + delay, follow, text, type, timeToLive, color, offset));

    // answers wait in a list rather than a routine each: a rally is answered every few seconds all through a fight
    private readonly record struct DelayedLine(double Due, SceneObject Follow, string Text, SpeechbubbleType Type, float TimeToLive, Rgba Color, Vector3 Offset);

    // after the frame's routines, where a waiting routine would have said the line
    protected override void OnLateUpdate()
    {
        if (_delayed.Count == 0) return;
        double now = Time.Time;
        int kept = 0, count = _delayed.Count;
        for (int i = 0; i < count; i++)
        {
            var line = _delayed[i];
            if (now < line.Due - 1e-9) { _delayed[kept++] = line; continue; }
            if (Exists(line.Follow)) AddSpeechBubble(line.Follow, line.Text, line.Type, line.TimeToLive, line.Color, line.Offset);
        }
        // lines added while saying these wait behind the ones kept
        _delayed.RemoveRange(kept, count - kept);
    }

    /// <summary>Hides every bubble of every type.</summary>
    public void Clear()
    {
        foreach (var queue in _speechBubbleQueueDict.Values)
            foreach (var b in queue)
                if (b.SceneObject.ActiveSelf) b.Clear();
    }

    private SpeechBubbleBehaviour Show(SceneObject? follow, Vector3 position, string text, SpeechbubbleType type, float timeToLive, Rgba color, Vector3 offset)
    {
        if (!_started) BuildTemplates();
        if (timeToLive == 0f) timeToLive = _defaultTimeToLive;
        if (color == default) color = _defaultColor;
        var bubble = Take(type);
        bubble.Type = type;
        bubble.Setup(text, timeToLive, color, follow, offset, position);
        _speechBubbleQueueDict[type].Enqueue(bubble);

        var line = new SpokenLine(follow, text, type, Time.Time);
        _said.Add(line);
        if (_said.Count > HistoryLength) _said.RemoveRange(0, _said.Count - HistoryLength);
        OnSpeechBubble.Invoke(line);
        return bubble;
    }

    // the oldest of the type that has run out, else a new one
    private SpeechBubbleBehaviour Take(SpeechbubbleType type)
    {
        var queue = _speechBubbleQueueDict[type];
        if (queue.Count > 0 && !queue.Peek().SceneObject.ActiveSelf) return queue.Dequeue();
        // a longer line still up at the head does not keep the faded ones behind it from use: a crowd
        // talking made a new bubble for nearly every line otherwise
        if (queue.Count > 1 && TakeIdle(queue) is { } idle) return idle;
        return Make(type, queue.Count + 1);
    }

    private SpeechBubbleBehaviour Make(SpeechbubbleType type, int number)
    {
        SceneObject obj;
        if (_templatesDict.TryGetValue(type, out var template) && template is not null)
            obj = World.Instantiate(template, Transform);
        else obj = World.CreateObject(type + " bubble", Transform);
        obj.Name = type + " bubble " + number;
        var bubble = obj.GetComponent<SpeechBubbleBehaviour>() ?? obj.AddComponent<SpeechBubbleBehaviour>();
        if (obj.GetComponent<Trenchline.Engine.UI.UICanvas>() is { } canvas) canvas.WorldScale *= _sizeMultiplier;
        return bubble;
    }

    // the first idle bubble in the line, taken out of it; the others keep their order
    private static SpeechBubbleBehaviour? TakeIdle(Queue<SpeechBubbleBehaviour> queue)
    {
        int n = queue.Count, at = -1, i = 0;
        foreach (var b in queue)
        {
            if (!b.SceneObject.ActiveSelf) { at = i; break; }
            i++;
        }
        if (at < 0) return null;
        SpeechBubbleBehaviour? taken = null;
        for (int k = 0; k < n; k++)
        {
            var b = queue.Dequeue();
            if (k == at) taken = b;
            else queue.Enqueue(b);
        }
        return taken;
    }
}
