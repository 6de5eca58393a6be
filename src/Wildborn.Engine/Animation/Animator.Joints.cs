/*
 * Ties the controller's joint paths to transforms under this object, and does so again only when
 * the tree has changed. Evaluate calls EnsureBound before the pose is written. A changed structure
 * version leads to a walk that compares the tree with the recorded stamps, and a mismatch leads to
 * a new Bind and Record. Record and Matches must visit objects in the same order, because stamps
 * are matched by position.
 */
namespace Wildborn.Engine;

public sealed partial class Animator
{
    private void EnsureBound()
    {
        // The version says whether anything under this object may have changed; the stamps say whether it did.
        uint structure = Transform.StructureVersion;
        if (_bound && (structure == _boundStructure || StampsMatch()))
        {
            // Storing the new version spares later frames the walk until the version moves again.
            _boundStructure = structure;
            return;
        }
        Bind();
        _stamps.Clear();
        Record(Transform);
        _boundStructure = structure;
        _bound = true;
    }

    private void Bind()
    {
        ControllerData data = _data!;
        for (int j = 0; j < _joints.Length; j++)
        {
            string path = data.JointPaths[j];
            Transform? t = path.Length == 0 ? Transform : Transform.Find(path);
            if (t == null)
            {
                if (data.Controller.FirstReport("no-joint", path, ""))
                    Log.Warning($"Animator on '{GameObject.Name}': controller '{data.Controller.Name}' animates joint '{path}', which is not under it; its curves are skipped.");
            }
            else if (!ReferenceEquals(t, _joints[j]))
            {
                // Only a newly found transform gives its rest pose, since one already bound may
                // hold animated values by now. The pose arrays start from it too, so a snapshot
                // has real values for channels WritePose does not write.
                _restRotation[j] = t.LocalRotation;
                _restPosition[j] = t.LocalPosition;
                _poseRotation[j] = t.LocalRotation;
                _posePosition[j] = t.LocalPosition;
            }
            _joints[j] = t;
        }
    }

    /// <summary>The structure under this object as it was bound: each object with its name, whether it is destroyed, and its child count, depth first.</summary>
    private void Record(Transform t)
    {
        _stamps.Add(new Stamp { Transform = t, Name = t.GameObject.Name, Destroyed = t.GameObject.IsDestroyed, ChildCount = t.Children.Count });
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Record(children[i]);
    }

    private bool StampsMatch()
    {
        int index = 0;
        return Matches(Transform, ref index) && index == _stamps.Count;
    }

    private bool Matches(Transform t, ref int index)
    {
        if (index >= _stamps.Count)
            return false;
        Stamp s = _stamps[index++];
        List<Transform> children = t.Children;
        // Names are compared by reference, so an equal name in another string instance counts as a
        // change and costs a rebind.
        if (!ReferenceEquals(s.Transform, t) || !ReferenceEquals(s.Name, t.GameObject.Name) || s.Destroyed != t.GameObject.IsDestroyed || s.ChildCount != children.Count)
            return false;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Matches(children[i], ref index))
                return false;
        }
        return true;
    }
}
