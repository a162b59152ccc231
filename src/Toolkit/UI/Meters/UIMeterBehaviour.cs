using Trenchline.Engine;

namespace FenwoldTools.UI;

/// <summary>
/// A meter that shows a ratio from 0 to 1 (progress, health, experience). It sets itself up once, when it is
/// created or first used, and then shows <see cref="initialFillRatio"/>; with <see cref="removeIfZero"/> or
/// <see cref="removeIfFull"/> it hides itself at an empty or a full ratio.
/// </summary>
public abstract class UIMeterBehaviour : Component
{
    public float initialFillRatio = 1f;
    public bool removeIfZero = true;
    public bool removeIfFull = true;
    [NotCopied] public bool hasBeenSetup;

    protected override void OnCreate() => Setup();

    /// <summary>Once: whatever the meter records of its parts, then the initial ratio.</summary>
    public virtual void Setup()
    {
        if (hasBeenSetup) return;
        hasBeenSetup = true;
        SetFillRatio(initialFillRatio);
    }

    public abstract void SetFillRatio(float ratio);

    /// <summary>A ratio brought into [0, 1]; a ratio that is no number counts as empty.</summary>
    protected static float Clamp(float ratio) => float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);

    /// <summary>Shows the meter, then hides it again when it is empty or full and should go then.</summary>
    protected void ShowFor(float ratio)
    {
        bool hide = (ratio <= 0f && removeIfZero) || (ratio >= 1f && removeIfFull);
        SceneObject.SetActive(!hide);
    }
}
