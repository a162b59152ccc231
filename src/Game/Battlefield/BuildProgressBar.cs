using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Rendering;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A bar over a blueprint that fills as soldiers work on it; hidden until the first work is done.</summary>
public sealed class BuildProgressBar : Component
{
    public float Height = 1.6f, Length = 1.2f, Thickness = 0.12f;
    public Rgba Back = new(0.1f, 0.1f, 0.08f, 0.8f), Fill = new(0.95f, 0.8f, 0.25f);
    [NotCopied] private ShapeRenderer? _bar;
    [NotCopied] private float _progress;

    public float Shown => _progress;

    protected override void OnStart()
    {
        var site = GetComponentInParent<UnfinishedBuildingBehaviour>();
        if (site == null) return;
        var obj = SceneObject.CreateChild("Bar");
        _bar = obj.AddComponent<ShapeRenderer>();
        site.OnWorkAmountLeftChanged.Add(Show);
        Show(site.Progress);
    }

    public void Show(float progress)
    {
        _progress = Math.Clamp(progress, 0f, 1f);
        if (_bar == null) return;
        _bar.Parts.Clear();
        _bar.Visible = _progress > 0f;
        float fill = Length * _progress;
        _bar.Box(Back, new Vector3(0, Height, 0), new Vector3(Length + 0.06f, Thickness, Thickness * 0.6f));
        if (fill > 0f) _bar.Box(Fill, new Vector3(-Length / 2f + fill / 2f, Height + 0.02f, -0.04f), new Vector3(fill, Thickness * 0.7f, Thickness * 0.4f));
    }

    // a bar on a turned blueprint stays square to the camera's line
    protected override void OnLateUpdate()
    {
        if (_bar != null) _bar.Transform.Rotation = Quaternion.Identity;
    }
}
