namespace Trenchline.Engine.Raylib;

/// <summary>
/// A piece of the window that attaches itself at start (terrain drawing, the interface, debug views,
/// the audio back end). Every non-abstract implementation in this assembly is created once, in
/// <see cref="Order"/>, when the window opens; one feature, one file, no central list to edit.
/// </summary>
public interface IWindowPlugin
{
    int Order => 0;
    void Attach(RaylibApp app, GameContext context);
    void Detach() { }
}
