using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Host;

/// <summary>What the desktop shows where a phone would play a rewarded video: a short wait with a countdown and a ring.</summary>
internal sealed class RewardScreen
{
    private static readonly Vector2 CardSize = new(960f, 640f);
    private static readonly Vector2 RingSize = new(240f, 240f);
    private int _shownSeconds = -1;

    public RewardScreen(Scene scene, Transform canvas)
    {
        UIRect root = HostWidgets.Stretched(scene, "Reward", canvas);
        Root = root.GameObject;
        // Modal: the keys answer this screen (the gate already keeps them from the game; this also quiets shortcuts below).
        Root.AddComponent<PanelGroup>().BlocksKeys = true;
        HostWidgets.Fill(root, HostWidgets.Backdrop);

        UIRect card = HostWidgets.Centred(scene, "Card", root.Transform, CardSize);
        HostWidgets.Fill(card, HostWidgets.Card);

        UIRect heading = HostWidgets.Centred(scene, "Title", card.Transform, new(CardSize.X - 80f, 80f), new(0f, -CardSize.Y / 2f + 70f));
        HostWidgets.Label(heading, TextKey.HostRewardTitle, 56f, TextAlignment.MiddleCenter, HostWidgets.Ink);

        Vector2 ringAt = new(0f, -30f);
        UIRect track = HostWidgets.Centred(scene, "Track", card.Transform, RingSize, ringAt);
        HostWidgets.Fill(track, HostWidgets.Track).Sprite = HostWidgets.Ring;

        UIRect ring = HostWidgets.Centred(scene, "Ring", card.Transform, RingSize, ringAt);
        Ring = HostWidgets.Fill(ring, HostWidgets.Accent);
        Ring.Sprite = HostWidgets.Ring;
        Ring.Filled = true;
        Ring.FillMethod = ImageFillMethod.Radial360;
        Ring.FillAmount = 0f;

        UIRect number = HostWidgets.Centred(scene, "Seconds", card.Transform, RingSize, ringAt);
        Seconds = HostWidgets.Figure(number, "", 96f, TextAlignment.MiddleCenter, HostWidgets.Ink);

        UIRect countdown = HostWidgets.Centred(scene, "Countdown", card.Transform, new(CardSize.X - 80f, 60f), new(0f, 150f));
        Countdown = HostWidgets.Figure(countdown, "", 40f, TextAlignment.MiddleCenter, HostWidgets.Ink);

        UIRect note = HostWidgets.Centred(scene, "Note", card.Transform, new(CardSize.X - 80f, 60f), new(0f, 230f));
        HostWidgets.Label(note, TextKey.HostRewardNote, 32f, TextAlignment.MiddleCenter, HostWidgets.Muted);

        Root.SetActive(false);
    }

    public GameObject Root { get; }
    public UIImage Ring { get; }
    public Text Seconds { get; }
    public Text Countdown { get; }

    public bool IsOpen => Root.IsAlive() && Root.ActiveSelf;

    /// <summary>Shows <paramref name="elapsed"/> of <paramref name="duration"/> seconds gone.</summary>
    public void Show(double elapsed, double duration)
    {
        Ring.FillAmount = (float)Math.Clamp(elapsed / duration, 0.0, 1.0);
        int seconds = Math.Max(0, (int)Math.Ceiling(duration - elapsed - 1e-6));
        if (seconds == _shownSeconds)
            return;
        // Texts change once a second, not every frame, so the drawing does not re-shape them every frame.
        _shownSeconds = seconds;
        Seconds.Value = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LocalizedText.Show(Countdown, TextKey.HostRewardCountdown, seconds);
    }
}
