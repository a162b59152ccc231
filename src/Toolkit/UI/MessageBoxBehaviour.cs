using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>
/// The scene's message box, used for confirmations and errors. <see cref="Show"/> and <see cref="ShowOk"/>
/// add their callbacks to the open box's lists (they pile up until it closes), set its title and text,
/// and show it with or without Cancel; OK runs the accept list, Cancel the cancel list, and either clears
/// both and closes the box. Boxes the game raised outside a scene are shown after it, one at a time.
/// </summary>
public sealed class MessageBoxBehaviour : Component
{
    [NotCopied] private readonly List<Action> _onAccept = new();
    [NotCopied] private readonly List<Action> _onCancel = new();
    [NotCopied] private UIMessageBox? _box;
    [NotCopied] private string _title = "", _text = "";
    [NotCopied] private bool _hasCancel;

    /// <summary>The scene's box.</summary>
    public static MessageBoxBehaviour? Instance(World world) => world.Services.TryGet<MessageBoxBehaviour>(out var box) ? box : null;

    public bool IsOpen => _box is { IsOpen: true };
    public string Title => _title;
    public string Text => _text;
    public bool HasCancel => _hasCancel;
    public UIMessageBox? Box => _box;

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    public void Show(string header, string message, Action? onAccept = null, Action? onCancel = null) => Open(header, message, onAccept, onCancel, cancel: true);

    public void ShowOk(string header, string message, Action? onAccept = null, Action? onCancel = null) => Open(header, message, onAccept, onCancel, cancel: false);

    public void Accept() => Close(accept: true);

    public void Cancel() => Close(accept: false);

    private void Open(string header, string message, Action? onAccept, Action? onCancel, bool cancel)
    {
        // without a window, the run's answerer decides at once
        if (MessageBoxQueue.TryGet(World.Context, out var queue) && queue.Answerer is { } answer)
        {
            var request = new MessageBoxRequest(header, message, onAccept, onCancel, cancel);
            MessageBoxQueue.Answer(request, answer(request));
            return;
        }
        if (onAccept is not null) _onAccept.Add(onAccept);
        if (onCancel is not null) _onCancel.Add(onCancel);
        _title = header;
        _text = message;
        _hasCancel = cancel;
        if (_box is { IsOpen: true } open) World.Destroy(open.SceneObject);
        _box = UIMessageBox.Show(World, header, message, Accept, "OK", cancel ? "Cancel" : null, Cancel);
    }

    private void Close(bool accept)
    {
        var run = (accept || !_hasCancel ? _onAccept : _onCancel).ToArray();
        _onAccept.Clear();
        _onCancel.Clear();
        var box = _box;
        _box = null;
        if (box is { IsOpen: true }) World.Destroy(box.SceneObject);
        foreach (var a in run) a();
    }

    protected override void OnUpdate()
    {
        if (IsOpen || !MessageBoxQueue.TryGet(World.Context, out var queue)) return;
        if (!queue.TryTake(out var request)) return;
        if (request.HasCancel) Show(request.Title, request.Text, request.OnAccept, request.OnCancel);
        else ShowOk(request.Title, request.Text, request.OnAccept, request.OnCancel);
    }
}
