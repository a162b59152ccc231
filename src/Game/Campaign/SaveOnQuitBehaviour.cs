using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Saves the progress when the game closes. The first one made lives on across scenes and is the
/// instance; later ones remove themselves.
/// </summary>
public sealed class SaveOnQuitBehaviour : Component
{
    private sealed class Holder { public SaveOnQuitBehaviour? Instance; }

    [NotCopied] private bool _isInstance;

    public bool IsInstance => _isInstance;

    protected override void OnCreate()
    {
        var context = World.Context;
        if (context is null) return;
        if (!context.Services.TryGet<Holder>(out var holder)) holder = context.Services.Install(new Holder());
        if (holder.Instance is { IsDestroyed: false })
        {
            World.Destroy(SceneObject);
            return;
        }
        holder.Instance = this;
        _isInstance = true;
        SceneObject.Persistent = true;
    }

    /// <summary>A persistent object is only destroyed when the game shuts down.</summary>
    protected override void OnDestroy()
    {
        if (!_isInstance || World.Context is not { } context) return;
        DataManager.Instance(context).Save();
        if (context.Services.TryGet<Holder>(out var holder) && ReferenceEquals(holder.Instance, this)) holder.Instance = null;
    }

    /// <summary>Saves after a scene load (nothing calls it today).</summary>
    public void HandleSceneLoaded()
    {
        if (World.Context is { } context) DataManager.Instance(context).Save();
    }
}
