using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// The sign page: the person watches the fox's signs one at a time and remembers each in its place (the marker
/// that lights up tells the place), then, once the sign buttons are out and the clock runs, presses the buttons in
/// that order, finding each by its hand. Now and then the person presses the wrong sign; a sign the person never
/// saw is a guess.
/// </summary>
internal sealed class SignsPagePlayer : BookPagePlayer
{
    /// <summary>Seconds to find and press the first button, and each one after it.</summary>
    const double FirstPressSeconds = 0.9, PressSeconds = 0.6;

    readonly Dictionary<int, string> remembered = new();
    int pressed;
    bool lookedAlong;

    protected override void Look(Sight seen, double now, Hands hands)
    {
        var buttons = seen.Things.Where(t => t.Name == "Hand" && t.Parent.StartsWith("Sign", StringComparison.Ordinal)).OrderBy(t => t.Centre.x).ToList();
        var markers = seen.Things.Where(t => t.Name == "SignMarker").OrderBy(t => t.Centre.x).ToList();
        if (buttons.Count == 0)
        {
            // The showing: the sign in the fox's card belongs to the lit marker's place.
            var sign = seen.Things.FirstOrDefault(t => t.Name == "SignHolder" && t.Picture.Length > 0);
            var cue = seen.Things.FirstOrDefault(t => t.Name == "Cue" && t.Parent == "SignMarker");
            if (sign.Name is null || cue.Name is null) return;
            int place = markers.FindIndex(m => Near(m.Centre, cue.Centre, 10 * Px));
            if (place >= 0) remembered[place] = sign.Picture;
            return;
        }
        if (!ClockShows(seen) || !Free(now, hands) || pressed >= markers.Count) return;
        if (!lookedAlong)
        {
            lookedAlong = true;
            // A look along the buttons before the first press.
            Busy = now + Take(FirstPressSeconds);
            return;
        }
        var want = remembered.TryGetValue(pressed, out var picture) ? picture : buttons[Person.Dice.Next(buttons.Count)].Picture;
        var button = buttons.FirstOrDefault(b => b.Picture == want);
        if (button.Name is null || Person.Slips())
        {
            var others = buttons.Where(b => b.Picture != want).ToList();
            if (others.Count > 0) button = others[Person.Dice.Next(others.Count)];
        }
        pressed++;
        hands.Tap(button.Centre);
        Busy = now + Take(PressSeconds);
    }
}
