using System.Numerics;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;

namespace Trenchline.Engine.Tests.UI;

/// <summary>A world with a screen canvas and an injector for the pointer, frame by frame.</summary>
internal sealed class UIFixture
{
    public readonly World World = TestWorld.New();
    public readonly UICanvas Canvas;
    public readonly InputInjector Input;

    public UIFixture(float width = 1920, float height = 1080)
    {
        World.Input.ScreenSize = new Vector2(width, height);
        Canvas = UICanvas.CreateScreen(World, "Canvas");
        Input = new InputInjector(World.Input);
    }

    public UISystem UI => UISystem.Instance(World);

    /// <summary>One frame: describe the input, then step the world.</summary>
    public void Frame(Action<InputInjector>? input = null)
    {
        Input.NextFrame();
        input?.Invoke(Input);
        World.Step(1f / 60f);
    }

    public void Click(Vector2 at)
    {
        Frame(i => i.Press(at));
        Frame(i => i.Release(at));
    }
}
