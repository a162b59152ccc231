using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The shared instances every world with fighting units runs on (the battle, the title screen's skirmish).</summary>
public static class BattleServices
{
    /// <summary>
    /// Installs the engine's standard systems, the content's templates (with a game context), the burn marks, the floating and screen texts with their looks per event
    /// and the speech bubbles. Call it first when building the scene, before any unit or field object.
    /// </summary>
    public static World Install(World world)
    {
        StandardSystems.Install(world);
        SpeechBubbleSettings? bubbles = null;
        FloatingTextSettings? texts = null;
        if (world.Context is { } context)
        {
            world.Services.Install(new TemplateLibrary(world, context.Content));
            bubbles = context.Content.Get<SpeechBubbleSettings>(SpeechBubbleSettings.DefaultName);
            texts = context.Content.Get<FloatingTextSettings>(FloatingTextSettings.DefaultName);
        }
        DecalManager.Install(world);
        FloatingTextManager.Install(world);
        ScreenSpaceTextManager.Install(world);
        TopDownFloatingText.Install(world, texts);
        SpeechBubbleManager.Install(world, bubbles);
        if (world.Context is not null) FenwoldTools.Sound.ButtonSoundInstaller.Install(world);
        return world;
    }
}
