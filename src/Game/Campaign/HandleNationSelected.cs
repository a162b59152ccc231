using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Shows the one of its objects that belongs to the chosen nation (flags, figures, colours).</summary>
public sealed class HandleNationSelected : Component
{
    public sealed class NationObject
    {
        public Nationality? Nation;
        public SceneObject? Obj;
    }

    public List<NationObject> _nationObjects = new();
    public SceneObject? _currentlySelected;

    [NotCopied] public readonly Callbacks<SceneObject> OnSelected = new();

    public void HandleNationSeleceted(Nationality nation)
    {
        var entry = _nationObjects.FirstOrDefault(o => o.Nation == nation && o.Obj is { IsDestroyed: false });
        // a nation without an object of its own keeps what is shown
        if (entry?.Obj is not { } obj)
        {
            Log.Warning("no object for nation " + nation.Name + " on " + SceneObject.Name);
            return;
        }
        _currentlySelected?.SetActive(false);
        obj.SetActive(true);
        _currentlySelected = obj;
        OnSelected.Invoke(obj);
    }
}
