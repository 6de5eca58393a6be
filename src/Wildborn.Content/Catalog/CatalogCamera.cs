using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>
/// The catalog's camera: frames the whole line-up, or one animal close up. Right and Left step to the next or
/// previous animal, Space goes back to the whole line.
/// </summary>
public sealed class CatalogCamera : Component
{
    /// <summary>The animals to frame, in line order.</summary>
    public GameObject[] Animals = Array.Empty<GameObject>();

    private int _focus = -1;
    private bool _placed;

    /// <summary>The animal framed close up, or -1 for the whole line.</summary>
    public int FocusIndex => _focus;

    /// <summary>Frames animal <paramref name="index"/>, or the whole line for -1.</summary>
    public void Focus(int index) => _focus = Math.Clamp(index, -1, Animals.Length - 1);

    protected override void LateUpdate()
    {
        InputState input = Engine.Input;
        if (input.WasPressed(Key.Right))
            Focus(_focus + 1 >= Animals.Length ? -1 : _focus + 1);
        if (input.WasPressed(Key.Left))
            Focus(_focus <= -1 ? Animals.Length - 1 : _focus - 1);
        if (input.WasPressed(Key.Space))
            Focus(-1);

        (Vector3 min, Vector3 max) = _focus >= 0 ? BoundsOf(Animals[_focus]) : BoundsOfAll();
        Vector3 center = (min + max) / 2f;
        float radius = MathF.Max((max - min).Length() / 2f, 0.3f);
        // From the front and a little to the side and above, far enough that the bounds fill most of the view.
        Vector3 from = center + Vector3.Normalize(new Vector3(0.25f, 0.32f, 1f)) * radius * (_focus >= 0 ? 2.2f : 1.25f);
        float follow = _placed ? Math.Clamp(Time.UnscaledDeltaTime * 4f, 0f, 1f) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, from, follow);
        Transform.LookAt(center);
    }

    private (Vector3, Vector3) BoundsOfAll()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (GameObject a in Animals)
        {
            (Vector3 lo, Vector3 hi) = BoundsOf(a);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        return Animals.Length > 0 ? (min, max) : (Vector3.Zero, Vector3.One);
    }

    /// <summary>The world box around the animal's mesh at rest.</summary>
    private static (Vector3, Vector3) BoundsOf(GameObject animal)
    {
        SkinnedMeshRenderer? skin = animal.GetComponent<SkinnedMeshRenderer>();
        if (skin?.Mesh == null)
            return (animal.Transform.Position, animal.Transform.Position + Vector3.One);
        (Vector3 lo, Vector3 hi) = skin.Mesh.Bounds;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = new((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
            Vector3 w = animal.Transform.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
