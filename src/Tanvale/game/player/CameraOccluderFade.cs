/*
 * Swaps batched tree instances that cut the line from camera to target for separate transparent
 * objects, and back again. The first frame files the instances in a flat grid; then LateFrame
 * collects the blocking trees through FindInWay, hands new ones to FadeOut, steps the opacity and
 * calls Restore once a tree is opaque again. A tree is in _faded exactly while its Faded is set
 * and its batch instance is shrunk to nothing, so these three must change together.
 */
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Trees standing between the camera and the wolf turn see-through instead of filling the screen: the tree's
/// instance leaves its batch and a faded copy stands in its place until the line of sight is clear again.
/// </summary>
public class CameraOccluderFade : Component
{
    public const string TreeTag = "Tree";

    public Transform? target;
    public float lookHeight = 1.1f;
    /// <summary>Opacity of a tree in the way.</summary>
    public float fadedAlpha = 0.2f;
    /// <summary>Seconds a tree takes to fade out or back in.</summary>
    public float fadeSeconds = 0.25f;
    /// <summary>At most this many trees are faded at once (the nearest to the camera first).</summary>
    public int maxFaded = 8;

    const float Cell = 12f;

    sealed class Tree
    {
        public required InstancedRenderer Batch;
        public required int Index;
        /// <summary>
        /// Read on the first frame and written back by Restore, which would overwrite a change made
        /// to the instance in between.
        /// </summary>
        public required Matrix4x4 World;
        public Vector2 Foot;
        public float Radius, Bottom, Top;
        public Stand? Faded;
    }

    sealed class Stand
    {
        public required SceneObject Object;
        public required MeshRenderer Renderer;
        public required Material Material;
        public float Alpha = 1f;
        public bool Leaving;
    }

    readonly Dictionary<(int, int), List<Tree>> _grid = new();
    readonly List<Tree> _faded = new();
    readonly List<Stand> _spare = new();
    readonly HashSet<Tree> _inWay = new();
    readonly List<Tree> _candidates = new();

    protected override void FirstFrame()
    {
        foreach (var o in Engine.FindAllWithTag(TreeTag))
        {
            var batch = o.GetComponent<InstancedRenderer>();
            if (batch?.Mesh is not { } mesh) continue;
            var b = mesh.Bounds;
            for (int i = 0; i < batch.Count; i++)
            {
                var m = batch.Instances[i];
                // Length of the matrix's X row, taken as the one scale for both width and height,
                // so the measures fit evenly scaled trees.
                float scale = new Vector3(m.M11, m.M12, m.M13).Length();
                var at = m.Translation;
                var tree = new Tree
                {
                    Batch = batch, Index = i, World = m, Foot = new Vector2(at.X, at.Z),
                    Radius = MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z) * 0.5f * scale,
                    Bottom = at.Y + 0.6f, Top = at.Y + b.Max.Y * scale,
                };
                var key = KeyOf(tree.Foot);
                if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<Tree>();
                list.Add(tree);
            }
        }
    }

    /// <summary>
    /// Floor keeps the squares even across zero: x = -3 gives -0.25 and key -1, where a plain cast
    /// would give 0 and merge two squares.
    /// </summary>
    static (int, int) KeyOf(Vector2 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell));

    protected override void LateFrame()
    {
        if (target == null || _grid.Count == 0) return;
        var cam = Transform.Position;
        var focus = target.Position + Vector3.UnitY * lookHeight;
        FindInWay(cam, focus);
        foreach (var t in _inWay) if (t.Faded == null && _faded.Count < maxFaded) FadeOut(t);
        // Sized so the whole way takes fadeSeconds: from 1 to 0.2 in 0.25 s is 3.2 per second,
        // about 0.053 in a 1/60 s frame.
        float step = Time.UnscaledDeltaTime / MathF.Max(0.01f, fadeSeconds) * (1f - fadedAlpha);
        // Runs backwards because Restore removes entry i from the list.
        for (int i = _faded.Count - 1; i >= 0; i--)
        {
            var t = _faded[i];
            var s = t.Faded!;
            s.Leaving = !_inWay.Contains(t);
            s.Alpha = Math.Clamp(s.Alpha + (s.Leaving ? step : -step), fadedAlpha, 1f);
            s.Material.Color = s.Material.Color with { A = s.Alpha };
            if (s.Leaving && s.Alpha >= 1f) Restore(t, i);
        }
    }

    void FindInWay(Vector3 cam, Vector3 focus)
    {
        _inWay.Clear();
        var a = new Vector2(cam.X, cam.Z);
        var b = new Vector2(focus.X, focus.Z);
        // The border of 4 brings in trees whose foot lies outside the line's own box but whose
        // crown reaches it; it covers a radius up to 3.6 plus the 0.4 margin below.
        var lo = KeyOf(Vector2.Min(a, b) - new Vector2(4f));
        var hi = KeyOf(Vector2.Max(a, b) + new Vector2(4f));
        var d = b - a;
        float len2 = d.LengthSquared();
        _candidates.Clear();
        for (int x = lo.Item1; x <= hi.Item1; x++)
            for (int z = lo.Item2; z <= hi.Item2; z++)
                if (_grid.TryGetValue((x, z), out var list)) _candidates.AddRange(list);
        foreach (var t in _candidates)
        {
            // Share of the way from camera to target that lies nearest the trunk. With both almost
            // on one vertical the division would blow up, so the camera's end is taken. On a
            // 10-unit line the 0.92 limit spares the last 0.8.
            float s = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(t.Foot - a, d) / len2, 0f, 1f);
            // The wolf's own surroundings stay as they are: only what lies between the lens and the wolf fades.
            if (s > 0.92f) continue;
            var closest = a + d * s;
            float margin = t.Radius + 0.4f;
            if (Vector2.DistanceSquared(closest, t.Foot) > margin * margin) continue;
            // Height of the sight line beside the trunk: with a foot at 0 and a top at 8, heights
            // from 0.1 to 8.3 count as blocked.
            float y = cam.Y + (focus.Y - cam.Y) * s;
            if (y < t.Bottom - 0.5f || y > t.Top + 0.3f) continue;
            _inWay.Add(t);
        }
    }

    void FadeOut(Tree t)
    {
        var s = _spare.Count > 0 ? _spare[^1] : NewStand();
        if (_spare.Count > 0) _spare.RemoveAt(_spare.Count - 1);
        Matrix4x4.Decompose(t.World, out var scale, out var rotation, out var position);
        s.Object.Transform.Position = position;
        s.Object.Transform.Rotation = rotation;
        s.Object.Transform.LocalScale = scale;
        s.Renderer.Mesh = t.Batch.Mesh;
        s.Material.Color = Color.White;
        s.Alpha = 1f;
        s.Leaving = false;
        s.Object.SetActive(true);
        t.Faded = s;
        // Scaling to zero hides the instance but keeps its slot, so the indices held for the rest
        // of the batch stay valid.
        t.Batch.SetInstance(t.Index, Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(position));
        _faded.Add(t);
    }

    void Restore(Tree t, int at)
    {
        t.Batch.SetInstance(t.Index, t.World);
        var s = t.Faded!;
        s.Object.SetActive(false);
        _spare.Add(s);
        t.Faded = null;
        _faded.RemoveAt(at);
    }

    Stand NewStand()
    {
        var o = Engine.CreateObject("Faded Tree");
        var r = o.AddComponent<MeshRenderer>();
        // Opacity is set on the material, so each stand needs its own; a shared one would fade
        // them all alike.
        var m = new Material("FadedTree") { Color = Color.White, Blend = BlendMode.Transparent };
        r.SharedMaterial = m;
        r.CastShadows = false;
        return new Stand { Object = o, Renderer = r, Material = m };
    }

    /// <summary>
    /// Brings back the trees still faded, which would otherwise stay shrunk in their batch.
    /// </summary>
    protected override void OnDisabled()
    {
        for (int i = _faded.Count - 1; i >= 0; i--) Restore(_faded[i], i);
    }
}
