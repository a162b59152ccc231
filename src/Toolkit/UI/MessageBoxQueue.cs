using System.Diagnostics.CodeAnalysis;
using Trenchline.Engine;

namespace FenwoldTools.UI;

/// <summary>A message box waiting to be shown: a title, a text, and OK (with Cancel when it has one).</summary>
public sealed class MessageBoxRequest
{
    public MessageBoxRequest(string title, string text, Action? onAccept = null, Action? onCancel = null, bool hasCancel = false)
    {
        Title = title;
        Text = text;
        OnAccept = onAccept;
        OnCancel = onCancel;
        HasCancel = hasCancel;
    }

    public string Title { get; }
    public string Text { get; }
    public Action? OnAccept { get; }
    public Action? OnCancel { get; }
    public bool HasCancel { get; }
}

/// <summary>
/// Boxes raised outside any scene (loading the save at start) wait here until a scene's
/// <see cref="MessageBoxBehaviour"/> shows them, in order. Without a window an <see cref="Answerer"/>
/// answers each at once: it is given the box and says whether it was accepted (an OK-only box is always
/// accepted).
/// </summary>
public sealed class MessageBoxQueue
{
    private readonly Queue<MessageBoxRequest> _pending = new();

    /// <summary>Answers boxes at once when set (headless runs); true accepts.</summary>
    public Func<MessageBoxRequest, bool>? Answerer { get; set; }

    public int Count => _pending.Count;

    /// <summary>Installs the context's queue (program start).</summary>
    public static MessageBoxQueue Install(GameContext context) => context.Services.Install(new MessageBoxQueue());

    /// <summary>The context's queue; fails when none is installed.</summary>
    public static MessageBoxQueue Instance(GameContext context) => context.Services.Get<MessageBoxQueue>();

    public static bool TryGet(GameContext? context, [NotNullWhen(true)] out MessageBoxQueue? queue)
    {
        queue = null;
        return context is not null && context.Services.TryGet(out queue);
    }

    public void Post(MessageBoxRequest request)
    {
        if (Answerer is { } answer) { Answer(request, answer(request)); return; }
        _pending.Enqueue(request);
    }

    public bool TryTake(out MessageBoxRequest request) => _pending.TryDequeue(out request!);

    /// <summary>Runs the request's callback for the answer (Cancel on an OK-only box is OK).</summary>
    public static void Answer(MessageBoxRequest request, bool accept)
    {
        if (accept || !request.HasCancel) request.OnAccept?.Invoke();
        else request.OnCancel?.Invoke();
    }
}
