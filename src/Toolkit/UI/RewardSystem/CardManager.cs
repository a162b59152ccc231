/*
 * Turns a reward into a stack of cards under a holder element and keeps a list of those still
 * alive. For each unit a card is made by the template or by the built-in layout, placed, filled
 * from the reward and started on its flight; only then is it listed and announced. The cards
 * animate and destroy themselves, so the list is cleared of destroyed ones when it is read.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI.RewardSystem;

/// <summary>
/// Shows a reward as cards, one per unit: each placed a little further along <see cref="_offset"/>,
/// and each arriving <see cref="_cardDisplayDelay"/> seconds of real time after the one before.
/// </summary>
public sealed class CardManager : Component
{
    public UIElement? _cardHolder;
    public Vector2 _offset = new(5f, 5f);
    public float _cardDisplayDelay = 0.1f;
    public float _cardScaleUpTime = 0.25f;
    public Vector2 _startPositionOffset = new(500f, 0f);
    public Vector2 CardSize = new(230f, 320f);
    public Func<string, string> IconResolver = static name => name;
    public AudioSource? _audio;
    public AudioClip? AppearClip;

    /// <summary>Makes a card under the holder; the default is the game's plain card.</summary>
    public Func<UIElement, string, CardBehaviour>? _cardTemplate;

    /// <summary>Raised for every card made (the menu lets a click send it off).</summary>
    [NotCopied] public readonly Callbacks<CardBehaviour> OnCardCreated = new();

    [NotCopied] private readonly List<CardBehaviour> _cards = new();

    /// <summary>
    /// Hands out the live list, not a copy, so a caller looping over it must not display further
    /// cards meanwhile.
    /// </summary>
    public IReadOnlyList<CardBehaviour> Cards
    {
        get { _cards.RemoveAll(c => c.IsDestroyed); return _cards; }
    }

    /// <summary>One card per unit of the reward's amount.</summary>
    public void DisplayCard(IRewardable reward)
    {
        var holder = _cardHolder;
        if (holder is null || holder.IsDestroyed) return;
        // An amount of zero or less makes no cards.
        for (int i = 0; i < reward.Amount; i++)
        {
            var card = (_cardTemplate ?? DefaultCard)(holder, reward.DisplayName + " card " + (i + 1));
            // Must come before TransitionIn, which records the card's current position and size as
            // its resting state the first time it runs.
            card.Position = _offset * i;
            card._audio ??= _audio;
            // A sound source or clip the template has already set is kept; the manager's own only
            // fill the gaps.
            card.AppearClip ??= AppearClip;
            card.Display(reward, IconResolver);
            // With the default values the third card (i = 2) waits 0.2 s, starts at (510, 10) and
            // comes to rest at (10, 10).
            card.TransitionIn(_cardScaleUpTime, i * _cardDisplayDelay, _startPositionOffset);
            _cards.Add(card);
            OnCardCreated.Invoke(card);
        }
    }

    private CardBehaviour DefaultCard(UIElement holder, string name)
    {
        var card = holder.AddChild<CardBehaviour>(name, c =>
        {
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 0.5f);
            c.Pivot = new Vector2(0.5f, 0.5f);
            // Has to be set here, before the card first moves, and must not be zero: the card
            // takes a zero recorded size to mean that nothing has been recorded yet.
            c.Size = CardSize;
            c.CornerRadius = 12f;
            c.BorderWidth = 3f;
            c.NormalColour = new Rgba(0.93f, 0.88f, 0.74f, 0.98f);
            c.HoverColour = new Rgba(0.98f, 0.94f, 0.82f, 1f);
            c.PressedColour = new Rgba(0.85f, 0.8f, 0.66f, 1f);
            // A card flying off is made non-interactable, so the disabled colour matches the
            // normal one to keep its look unchanged.
            c.DisabledColour = c.NormalColour;
            c.BorderColour = new Rgba(0.45f, 0.33f, 0.16f);
        });
        var dark = new Rgba(0.16f, 0.13f, 0.09f);
        card._frame = card;
        // Child rectangles are shares of the card and follow its size, while font sizes are
        // absolute and are scaled by the card itself.
        var plate = card.AddChild<UIImage>("Icon plate", im => { Fraction(im, 0.1f, 0.05f, 0.9f, 0.5f); im.Colour = new Rgba(0.38f, 0.42f, 0.3f); im.CornerRadius = 8f; im.RaycastTarget = false; });
        card._icon = card.AddChild<UIImage>("Icon", im => { Fraction(im, 0.16f, 0.07f, 0.84f, 0.48f); im.RaycastTarget = false; });
        card._name = card.AddChild<UIText>("Name", t => { Fraction(t, 0.05f, 0.52f, 0.95f, 0.64f); t.FontSize = 26; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = dark; t.Effect = TextEffect.None; });
        card._type = card.AddChild<UIText>("Type", t => { Fraction(t, 0.05f, 0.64f, 0.95f, 0.72f); t.FontSize = 20; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = new Rgba(0.42f, 0.3f, 0.14f); t.Effect = TextEffect.None; });
        card._value = card.AddChild<UIText>("Value", t => { Fraction(t, 0.05f, 0.72f, 0.95f, 0.8f); t.FontSize = 20; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = new Rgba(0.55f, 0.16f, 0.1f); t.Effect = TextEffect.None; });
        card._description = card.AddChild<UIText>("Description", t => { Fraction(t, 0.07f, 0.8f, 0.93f, 0.98f); t.FontSize = 15; t.Align = HorizontalAlign.Center; t.Colour = dark; t.Effect = TextEffect.None; });
        _ = plate;
        return card;
    }

    /// <summary>Spans a share of the card, so it grows and shrinks with it.</summary>
    private static void Fraction(UIElement e, float x0, float y0, float x1, float y1)
    {
        // Anchors carry the whole extent, with zero size adding nothing: 0.1 to 0.9 across a card
        // 230 wide gives 184.
        e.AnchorMin = new Vector2(x0, y0);
        e.AnchorMax = new Vector2(x1, y1);
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.Position = Vector2.Zero;
        e.Size = Vector2.Zero;
    }
}
