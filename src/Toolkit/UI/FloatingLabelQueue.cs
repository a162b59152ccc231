using Trenchline.Engine;

namespace FenwoldTools.UI;

/// <summary>
/// Pooled floating labels in creation order: the oldest is reused once it has gone, otherwise a new one joins the
/// back of the queue.
/// </summary>
public sealed class FloatingLabelQueue
{
    private readonly Queue<UIFloatingTextBehaviour> _queue = new();

    public IReadOnlyCollection<UIFloatingTextBehaviour> Labels => _queue;
    public int Count => _queue.Count;

    public UIFloatingTextBehaviour Next(Func<UIFloatingTextBehaviour> make)
    {
        UIFloatingTextBehaviour label;
        if (_queue.TryPeek(out var oldest) && EngineObject.Exists(oldest) && !oldest.SceneObject.ActiveSelf)
            label = _queue.Dequeue();
        else
        {
            if (_queue.TryPeek(out var gone) && !EngineObject.Exists(gone)) _queue.Dequeue();
            label = make();
        }
        _queue.Enqueue(label);
        return label;
    }
}
