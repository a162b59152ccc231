using System.Collections;
using Trenchline.Engine;
using Trenchline.Engine.Audio;

namespace FenwoldDevelopment;

/// <summary>
/// The distant battle: bursts of random clips from one side at a time, with long pauses between bursts.
/// It draws from a random source of its own, so the sound never changes how a seeded battle goes.
/// </summary>
public sealed class AmbienceSoundsBehaviour : Component
{
    public AudioClip[] _sounds = Array.Empty<AudioClip>();
    public float _minTimeBetweenSounds = 5f, _maxTimeBetweenSounds = 90f;
    public float _minTimeBetweenSoundsInSequence = 0.5f, _maxTimeBetweenSoundsInSequence = 2f;
    public float _minSequenceLength = 1f, _maxSequenceLength = 1f;

    [NotCopied] private AudioSource? _audio;
    [NotCopied] private GameRandom? _random;

    /// <summary>Clips played so far, and the pan of each burst (tests read them).</summary>
    public int ClipsPlayed { get; private set; }
    [NotCopied] public readonly List<float> BurstPans = new();
    [NotCopied] public readonly List<int> BurstLengths = new();

    /// <summary>Replaces the random source (tests force edge draws).</summary>
    public GameRandom Draws { get => _random ??= new GameRandom(World.Seed ^ 0x5A3B1E); set => _random = value; }

    protected override void OnStart()
    {
        _audio = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        StartRoutine(Ambience());
    }

    private IEnumerator Ambience()
    {
        var random = Draws;
        while (true)
        {
            yield return new WaitSeconds(random.Range(_minTimeBetweenSounds, _maxTimeBetweenSounds));
            // a burst holds the whole numbers below a real draw: 1 and 1 give two clips unless the draw is exactly 1
            float n = random.Range(_minSequenceLength, _maxSequenceLength + 1f);
            float pan = random.Range(-1f, 1f);
            if (_audio != null) _audio.StereoPan = pan;
            BurstPans.Add(pan);
            int clips = 0;
            for (int i = 0; i < n; i++)
            {
                if (_sounds.Length > 0 && _audio != null)
                {
                    _audio.Clip = _sounds[random.Range(0, _sounds.Length)];
                    _audio.Play();
                    ClipsPlayed++;
                    clips++;
                }
                yield return new WaitSeconds(random.Range(_minTimeBetweenSoundsInSequence, _maxTimeBetweenSoundsInSequence));
            }
            BurstLengths.Add(clips);
        }
    }
}
