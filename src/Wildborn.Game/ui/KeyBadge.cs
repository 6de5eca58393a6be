using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The small badge ("Key", its text "Key/Label") that names the key or button working a control.</summary>
public static class KeyBadge
{
    public const float Height = 44f;

    /// <summary>The badge's width for <paramref name="label"/>, in canvas units: room for the text at 32 units and a margin.</summary>
    public static float Width(string label)
    {
        float text = 0f;
        foreach (char c in label)
            text += c < 0x2E80 ? 21f : 34f; // a CJK character is about square
        return MathF.Max(48f, text + 22f);
    }

    /// <summary>Writes <paramref name="label"/> on the badge of <paramref name="control"/> and fits the badge to it; a control without a badge is left alone.</summary>
    public static void Show(GameObject? control, string label)
    {
        if (!control.IsAlive() || control.Transform.Find("Key") is not { } badge || badge.Find("Label")?.GameObject.GetComponent<Text>() is not { } text)
            return;
        if (text.Value == label)
            return;
        text.Value = label;
        if (badge.GameObject.GetComponent<UIRect>() is { } rect)
            rect.Size = new Vector2(Width(label), rect.Size.Y);
    }
}
