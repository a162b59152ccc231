using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A planned building that soldiers work on: it needs the definition's <see cref="BuildingDefinition.WorkToBuild"/>
/// units of work and becomes a finished building of its nation, credited to the soldier who put in the last one.
/// </summary>
public class UnfinishedBuildingBehaviour : BuildingBehaviour
{
    public float _workLeft = 5f;

    /// <summary>After completion: the planned building and the finished one.</summary>
    [NotCopied] public readonly Callbacks<UnfinishedBuildingBehaviour, SceneObject> OnFinished = new();
    /// <summary>Progress from 0 to 1, for the progress bar.</summary>
    [NotCopied] public readonly Callbacks<float> OnWorkAmountLeftChanged = new();

    public UnfinishedBuildingBehaviour() => IsFinished = false;

    public float WorkLeft => _workLeft;
    public float WorkToBuild => Definition?.WorkToBuild ?? 5f;
    public float Progress => WorkToBuild <= 0f ? 1f : Math.Clamp((WorkToBuild - _workLeft) / WorkToBuild, 0f, 1f);

    public void Setup(BuildingDefinition definition, Nationality? nationality)
    {
        Definition = definition;
        Nationality = nationality;
        IsFinished = false;
        _workLeft = definition.WorkToBuild;
        OnWorkAmountLeftChanged.Invoke(0f);
    }

    /// <summary>Puts in work; true when this call finished the building. A finished site takes no more work.</summary>
    public bool AddWork(float amount, SceneObject? builder)
    {
        if (IsFinished) return false;
        _workLeft -= amount;
        OnWorkAmountLeftChanged.Invoke(WorkToBuild <= 0f ? 1f : (WorkToBuild - _workLeft) / WorkToBuild);
        if (_workLeft > 0f) return false;
        Finish(builder);
        return true;
    }

    /// <summary>The site becomes the finished building, credited to the builder.</summary>
    public virtual void Finish(SceneObject? builder)
    {
        if (IsFinished || SceneObject.IsDestroyed) return;
        IsFinished = true;
        Builder = builder;
        OnFinished.Invoke(this, SceneObject);
    }
}
