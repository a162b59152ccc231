/*
 * Synthesises each named game sound and checks its length, loudness, clipping and WAV size, then
 * creates one sound again to show that synthesis is repeatable.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine.Audio;

namespace Trenchline.Game.Tests.Units;

public class GameSoundsTests
{
    [Fact]
    public void Every_sound_of_the_game_is_synthesised_as_pcm()
    {
        var bank = new SoundBank(GameSounds.CreateAll());
        foreach (var name in GameSounds.Names)
        {
            var clip = bank[name]!;
            Assert.True(clip.Length is > 0.03f and < 4f, name);
            Assert.Contains(clip.Samples, v => Math.Abs((int)v) > 8000); // audible, normalised
            // Less than a fiftieth of the samples may sit near the 16-bit limit. The cast to int
            // matters because Math.Abs throws on a short of -32768.
            Assert.True(clip.Samples.Count(v => Math.Abs((int)v) >= 32700) < clip.Samples.Length / 50, $"{name} is not clipped flat");
            // A WAV header of 44 bytes is followed by two bytes per sample.
            Assert.Equal(44 + clip.Samples.Length * 2, clip.ToWav().Length);
        }
        Assert.Equal(bank[GameSounds.RifleShot]!.Samples, GameSounds.Create(GameSounds.RifleShot).Samples); // the same on every run
    }
}
