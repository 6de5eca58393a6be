using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Host;

/// <summary>A full-window page of the host with a title, a body of text and a close button.</summary>
/// <remarks>
/// The backdrop takes the pointer over the whole window, so the game's interface and the world below hear nothing
/// while the page is up.
/// </remarks>
internal sealed class HostPage
{
    private static readonly Vector2 CardSize = new(1560f, 940f);

    public HostPage(Scene scene, Transform canvas, string name, string titleKey)
    {
        UIRect root = HostWidgets.Stretched(scene, name, canvas);
        Root = root.GameObject;
        // Modal: the keys answer this screen (the gate already keeps them from the game; this also quiets shortcuts below).
        Root.AddComponent<PanelGroup>().BlocksKeys = true;
        HostWidgets.Fill(root, HostWidgets.Backdrop);

        UIRect card = HostWidgets.Centred(scene, "Card", root.Transform, CardSize);
        HostWidgets.Fill(card, HostWidgets.Card);

        UIRect heading = HostWidgets.Centred(scene, "Title", card.Transform, new(CardSize.X - 120f, 90f), new(0f, -CardSize.Y / 2f + 80f));
        Title = HostWidgets.Label(heading, titleKey, 56f, TextAlignment.MiddleCenter, HostWidgets.Ink);

        UIRect body = HostWidgets.Centred(scene, "Body", card.Transform, new(CardSize.X - 160f, CardSize.Y - 320f), new(0f, -10f));
        Body = HostWidgets.Figure(body, "", 34f, TextAlignment.UpperLeft, HostWidgets.Ink);

        CloseButton = HostWidgets.Button(scene, "Close", card.Transform, new(360f, 96f), new(0f, CardSize.Y / 2f - 90f),
            TextKey.HostClose, Key.Escape, GamepadButton.Back);
        CloseButton.onClick += () => Closed?.Invoke(this);

        Root.SetActive(false);
    }

    public GameObject Root { get; }
    public Text Title { get; }
    public Text Body { get; }
    public Button CloseButton { get; }

    /// <summary>The close button was used (by the pointer, its key or its pad button).</summary>
    public event Action<HostPage>? Closed;

    public bool IsOpen => Root.IsAlive() && Root.ActiveSelf;
}
