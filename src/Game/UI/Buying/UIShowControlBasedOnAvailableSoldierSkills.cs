using System.Collections;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Shows each control while the team has a soldier with its skill and hides it otherwise, one control a
/// frame, with a pause of a second of real time between passes.
/// </summary>
public sealed class UIShowControlBasedOnAvailableSoldierSkills : Component
{
    public TopDownPlayerManager? _playerManager;
    public List<SceneObject> _showables = new();
    public float interval = 1f;

    [NotCopied] private readonly List<IShowBasedOnSkill> _showableList = new();

    protected override void OnStart()
    {
        foreach (var o in _showables)
            if (o != null && o.Components.OfType<IShowBasedOnSkill>().FirstOrDefault() is { } s) _showableList.Add(s);
        StartRoutine(Passes());
    }

    private IEnumerator Passes()
    {
        while (true)
        {
            foreach (var control in _showableList)
            {
                bool skilled = control.Skill is { } skill && _playerManager != null && _playerManager.HasSoldierWithSkill(skill);
                if (skilled && !control.IsVisible) control.Show();
                else if (!skilled && control.IsVisible) control.Hide();
                yield return null;
            }
            yield return new WaitRealSeconds(interval);
        }
    }
}
