using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// A four-legged model built from shared lofted meshes (body, neck, head with snout, ears and eyes, a hinged jaw, four legs in two
/// segments with paws or hooves, tail) as child objects, posed every late frame from the animation controller on the same object: walk, trot and
/// gallop from "Speed", paddling from "Swim", jump tuck, attack lunge, hit flinch, death fall and idle breathing.
/// Nine body-shape weights (0..1, 0.5 = the species' own proportions) stretch or shrink parts of it.
/// </summary>
public partial class QuadrupedRig : Component
{
    public const int ShapeWeightCount = 9;

    /// <summary>What each body-shape weight changes.</summary>
    public enum Shape { BodyLength, BodyThickness, LegLength, NeckLength, HeadSize, SnoutLength, EarSize, TailLength, Fluffiness }

    enum Leg { FrontLeft, FrontRight, HindLeft, HindRight }

    static readonly int IdSpeed = AnimationController.ParameterId(AnimalParameters.Speed);
    static readonly int IdAbility = AnimationController.ParameterId(AnimalParameters.Ability);
    static readonly int IdRandAttack = AnimationController.ParameterId("RandAttack");

    readonly float[] _weights = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f];
    QuadrupedProportions _proportions = new();
    AnimationController? _animator;
    bool _built, _everVisible;

    // joints (posed) and leaves (sized)
    Transform _root = null!, _pelvis = null!, _neck = null!, _head = null!, _jaw = null!, _tongue = null!, _tail = null!;
    readonly Transform[] _spine = new Transform[3];
    readonly Transform[] _hip = new Transform[4], _knee = new Transform[4];
    Transform _bodyMesh = null!, _neckMesh = null!, _tailMesh = null!;
    readonly Transform[] _upper = new Transform[4], _lower = new Transform[4];
    readonly Dictionary<string, MeshRenderer> _renderers = new();
    MeshRenderer _bodyRenderer = null!;
    MeshGroup _group = null!;

    // layout results
    float _hipY, _legLength, _bodyLength, _bodyWidth, _neckRaise, _tailDroop;
    readonly float[] _restHip = new float[4], _restKnee = new float[4];
    float _restPitch;
    Vector3 _bodyScale;

    // pose state
    float _phase, _time, _overlayWeight;
    Pose _overlay;
    string _overlayState = "";

    public QuadrupedProportions Proportions
    {
        get => _proportions;
        set { _proportions = value ?? new QuadrupedProportions(); if (_built) { Layout(); Recolour(); FitGroup(); } }
    }

    /// <summary>Skip posing while none of the model is on screen (once the renderer has reported visibility).</summary>
    public bool SkipWhenInvisible { get; set; } = true;

    public IReadOnlyList<float> ShapeWeights => _weights;
    public float GetShapeWeight(Shape shape) => _weights[(int)shape];
    public float GetShapeWeight(int index) => (uint)index < ShapeWeightCount ? _weights[index] : 0f;
    public void SetShapeWeight(Shape shape, float weight) => SetShapeWeight((int)shape, weight);

    public void SetShapeWeight(int index, float weight)
    {
        if ((uint)index >= ShapeWeightCount || float.IsNaN(weight)) return;
        _weights[index] = Mathf.Clamp01(weight);
        if (_built) { Layout(); FitGroup(); }
    }

    /// <summary>A part's renderer by name ("Body", "Neck Mesh", "Head Mesh", "Jaw Mesh", "Tail Mesh", "Leg FrontLeft Upper"...), for skins and tints.</summary>
    public MeshRenderer? GetPart(string name) => _renderers.GetValueOrDefault(name);
    public IReadOnlyDictionary<string, MeshRenderer> Parts => _renderers;
    /// <summary>The parts as one model: one visibility test, one draw, coarser far away.</summary>
    public MeshGroup? Group => _built ? _group : null;
    /// <summary>The posed joints: the rig's root (hips height), for tests and attachments.</summary>
    public Transform? RootJoint => _built ? _root : null;
    public Transform? HeadJoint => _built ? _head : null;
    public Transform? GetHip(int leg) => _built && (uint)leg < 4 ? _hip[leg] : null;
    public Transform? GetKnee(int leg) => _built && (uint)leg < 4 ? _knee[leg] : null;
    public float HipHeight => _hipY;

    protected internal override void Wake()
    {
        _animator = GetComponent<AnimationController>();
        if (_animator != null && _animator.Graph == null) _animator.Graph = SharedGraph.Value;
        Build();
    }

    // Its conditions read only the controller they are handed: one graph serves every rig.
    static readonly Lazy<AnimationStateGraph> SharedGraph = new(AnimationStateGraph.Quadruped);

    /// <summary>
    /// Builds the parts now instead of when first woken: a template for the pool calls it, so the instances built
    /// behind the loading screen cost nothing to build when play hands them out.
    /// </summary>
    public void Prebuild() => Build();

    // ---------- building ----------

    static readonly Dictionary<Color, Material> MaterialCache = new();
    static readonly Lock MaterialLock = new();

    static Material SharedColour(Color c)
    {
        lock (MaterialLock)
        {
            if (!MaterialCache.TryGetValue(c, out var m)) MaterialCache[c] = m = Material.Colored(c, "Animal");
            return m;
        }
    }

    void Build()
    {
        if (_built) return;
        _built = true;
        var e = Engine;
        _group = SceneObject.AddComponent<MeshGroup>();
        Transform Joint(string name, Transform parent) => e.CreateObject(name, parent).Transform;
        Transform Leaf(string name, Transform parent, Mesh mesh)
        {
            var o = e.CreateObject(name, parent);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            _renderers[name] = r;
            _group.Add(r);
            return o.Transform;
        }

        // The spine's joint names give attachments a fixed path to the mouth: CG/Pelvis/Spine/Spine1/Spine2/Neck/Head/Jaw/Tongue.
        _root = Joint("CG", Transform);
        _bodyMesh = Leaf("Body", _root, PieceMesh(_proportions, Piece.Body));
        _bodyRenderer = _renderers["Body"];
        _pelvis = Joint("Pelvis", _root);
        _spine[0] = Joint("Spine", _pelvis);
        _spine[1] = Joint("Spine1", _spine[0]);
        _spine[2] = Joint("Spine2", _spine[1]);
        _neck = Joint("Neck", _spine[2]);
        _neckMesh = Leaf("Neck Mesh", _neck, PieceMesh(_proportions, Piece.Neck));
        _head = Joint("Head", _neck);
        Leaf("Head Mesh", _head, PieceMesh(_proportions, Piece.Body));
        _jaw = Joint("Jaw", _head);
        Leaf("Jaw Mesh", _jaw, PieceMesh(_proportions, Piece.Body));
        _tongue = Joint("Tongue", _jaw);
        for (int l = 0; l < 4; l++)
        {
            string n = "Leg " + (Leg)l;
            _hip[l] = Joint(n, _root);
            _upper[l] = Leaf(n + " Upper", _hip[l], PieceMesh(_proportions, l < 2 ? Piece.FrontUpper : Piece.HindUpper));
            _knee[l] = Joint(n + " Knee", _hip[l]);
            _lower[l] = Leaf(n + " Lower", _knee[l], PieceMesh(_proportions, Piece.Lower));
        }
        _tail = Joint("Tail", _root);
        _tailMesh = Leaf("Tail Mesh", _tail, PieceMesh(_proportions, Piece.Tail));
        Layout();
        Recolour();
        Apply(QuadrupedRig.Pose.Rest);
        FitGroup();
    }

    /// <summary>Far stand-ins per part and a box that holds the model in any pose, from the current layout.</summary>
    void FitGroup()
    {
        var p = _proportions;
        float head = p.HeadSize * Factor(Shape.HeadSize), snout = p.SnoutLength * Factor(Shape.SnoutLength);
        float snoutT = p.SnoutThickness * Factor(Shape.HeadSize), ear = p.EarSize * Factor(Shape.EarSize);
        foreach (var (name, r) in _renderers)
        {
            Mesh? low = name switch
            {
                "Body" => PieceMesh(p, Piece.Body, true),
                "Neck Mesh" => PieceMesh(p, Piece.Neck, true),
                "Tail Mesh" => PieceMesh(p, Piece.Tail, true),
                "Head Mesh" => HeadMesh(p, head, snout, snoutT, ear, false, true),
                "Jaw Mesh" => HeadMesh(p, head, snout, snoutT, ear, true, true),
                _ when name.EndsWith(" Lower", StringComparison.Ordinal) => PieceMesh(p, Piece.Lower, true),
                _ when name.StartsWith("Leg Front", StringComparison.Ordinal) => PieceMesh(p, Piece.FrontUpper, true),
                _ => PieceMesh(p, Piece.HindUpper, true),
            };
            _group.SetLowDetail(r, low);
        }
        // The parts' boxes at this moment, in the model's own space, grown to a cube round their centre that any
        // bend, roll or lunge stays inside.
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        Bounds? box = null;
        foreach (var r in _renderers.Values)
        {
            if (r.Mesh == null) continue;
            var b = r.Mesh.Bounds.TransformedBy(r.Transform.LocalToWorldMatrix * toLocal);
            box = box is { } x ? x.Encapsulate(b) : b;
        }
        if (box is not { } all) return;
        float reach = all.Extents.Length() + _bodyLength * 0.3f + 0.05f;
        _group.Box = new Bounds(all.Center - new Vector3(reach), all.Center + new Vector3(reach));
        // Full detail while the model is larger than about a fortieth of the view at the usual field of view.
        _group.LowDetailDistance = MathF.Max(8f, reach * 16f);
    }

    float Factor(Shape s) => 0.75f + 0.5f * _weights[(int)s];

    void Layout()
    {
        var p = _proportions;
        float fluff = Factor(Shape.Fluffiness) - 1f;
        float thick = Factor(Shape.BodyThickness) * (1f + fluff * 0.6f);
        float len = p.BodyLength * Factor(Shape.BodyLength), height = p.BodyHeight * thick, width = p.BodyWidth * thick;
        float leg = p.LegLength * Factor(Shape.LegLength), half = leg * 0.5f;
        float legT = p.LegThickness * (1f + fluff * 0.5f);
        float neckL = p.NeckLength * Factor(Shape.NeckLength), neckT = p.NeckThickness * thick;
        float head = p.HeadSize * Factor(Shape.HeadSize), snout = p.SnoutLength * Factor(Shape.SnoutLength);
        float ear = p.EarSize * Factor(Shape.EarSize), tail = p.TailLength * Factor(Shape.TailLength);
        float tailT = p.TailThickness * (1f + fluff * 2f);

        _legLength = leg; _bodyLength = len; _bodyWidth = width;
        _neckRaise = p.NeckRaise; _tailDroop = p.TailDroop;
        _bodyScale = new Vector3(width, height, len);
        _bodyMesh.LocalScale = _bodyScale;
        _renderers["Body"].Mesh = PieceMesh(p, Piece.Body);
        _renderers["Neck Mesh"].Mesh = PieceMesh(p, Piece.Neck);
        _renderers["Tail Mesh"].Mesh = PieceMesh(p, Piece.Tail);
        _pelvis.LocalPosition = new Vector3(0, 0, -len * 0.3f);
        for (int k = 0; k < 3; k++) _spine[k].LocalPosition = new Vector3(0, 0, len * 0.2f);
        _neck.LocalPosition = new Vector3(0, height * 0.2f, len * 0.08f); // the neck's base at 0.38 len ahead of the centre
        _neckMesh.LocalScale = new Vector3(neckT, neckT * 1.1f, neckL);
        _head.LocalPosition = new Vector3(0, 0, neckL * 0.95f);
        float snoutT = p.SnoutThickness * Factor(Shape.HeadSize);
        _jaw.LocalPosition = JawHinge(head, snoutT);
        _tongue.LocalPosition = new Vector3(0, 0, snout * 0.8f);
        _renderers["Head Mesh"].Mesh = HeadMesh(p, head, snout, snoutT, ear, false);
        _renderers["Jaw Mesh"].Mesh = HeadMesh(p, head, snout, snoutT, ear, true);
        // Standing legs are bent: the elbow sits a little behind the shoulder, the hock well behind the hip,
        // and the lower segment leans slightly forward to the paw. Every paw still meets the ground; longer hind
        // legs tip the body nose-down.
        float ratio = Math.Clamp(p.HindLegRatio, 0.5f, 2f), halfHind = half * ratio;
        float frontStand = half * (MathF.Cos(10f * Mathf.Deg2Rad) + MathF.Cos(4f * Mathf.Deg2Rad));
        float hindStand = halfHind * (MathF.Cos(24f * Mathf.Deg2Rad) + MathF.Cos(10f * Mathf.Deg2Rad));
        float frontZ = len * 0.33f, hindZ = len * 0.28f;
        float tilt = ratio == 1f ? 0f : MathF.Atan2(hindStand - frontStand, frontZ + hindZ);
        float sin = MathF.Sin(tilt), cos = MathF.Cos(tilt);
        _restPitch = tilt * Mathf.Rad2Deg;
        _hipY = frontStand + height * 0.15f * cos + frontZ * sin;
        float drop = (_hipY + hindZ * sin - hindStand) / cos - height * 0.15f;
        for (int l = 0; l < 4; l++)
        {
            float side = l % 2 == 0 ? 1f : -1f;
            bool front = l < 2;
            float seg = front ? half : halfHind;
            _restHip[l] = (front ? 10f : 24f) - _restPitch;
            _restKnee[l] = (front ? -4f : -10f) - _restPitch; // the lower segment's lean, measured from the hip's frame
            _hip[l].LocalPosition = front ? new Vector3(side * width * 0.3f, -height * 0.15f, frontZ) : new Vector3(side * width * 0.3f, -height * 0.15f - drop, -hindZ);
            // The rest bend lives in the upper segment, so the hip joint itself carries only the gait's swing.
            _upper[l].LocalScale = new Vector3(legT * 1.25f, seg, legT * 1.25f);
            _upper[l].LocalRotation = AboutX(_restHip[l]);
            _renderers[_upper[l].SceneObject.Name].Mesh = PieceMesh(p, front ? Piece.FrontUpper : Piece.HindUpper);
            _knee[l].LocalPosition = Vector3.Transform(new Vector3(0, -seg, 0), AboutX(_restHip[l]));
            _lower[l].LocalScale = new Vector3(legT, seg, legT);
            _renderers[_lower[l].SceneObject.Name].Mesh = PieceMesh(p, Piece.Lower);
        }
        _tail.LocalPosition = new Vector3(0, height * 0.2f, -len * 0.48f);
        _tailMesh.LocalScale = new Vector3(tailT, tailT, tail);
    }

    Material? _skin;

    /// <summary>
    /// This rig's own material for the fur of the body, neck, legs and tail (not the head), made on first use; a texture
    /// set as its "_MainTex" (a pattern of marks) is multiplied over the vertex colours.
    /// </summary>
    public Material SkinMaterial
    {
        get
        {
            if (_skin == null)
            {
                _skin = Material.Colored(Color.White, "Fur");
                if (_built) Recolour();
            }
            return _skin;
        }
    }

    /// <summary>How much a body-shape weight currently stretches its part (1 = the species' own size).</summary>
    public float ShapeFactor(Shape shape) => Factor(shape);

    void Recolour()
    {
        foreach (var (name, r) in _renderers)
        {
            bool fur = _skin != null && name is not ("Head Mesh" or "Jaw Mesh");
            r.SharedMaterial = fur ? _skin : SharedColour(Color.White); // every part is coloured per vertex
        }
    }

    // ---------- posing ----------

    /// <summary>Angles in degrees and offsets in metres of one moment of the model.</summary>
    internal struct Pose
    {
        public float Y, Lunge, Pitch, Roll, Neck, NeckYaw, Head, Jaw, TailYaw, TailPitch, Breath;
        public float Swing0, Swing1, Swing2, Swing3, Knee0, Knee1, Knee2, Knee3;

        public static readonly Pose Rest = new() { Breath = 1f };

        public float Swing(int l) => l switch { 0 => Swing0, 1 => Swing1, 2 => Swing2, _ => Swing3 };
        public float Knee(int l) => l switch { 0 => Knee0, 1 => Knee1, 2 => Knee2, _ => Knee3 };
        public void SetLeg(int l, float swing, float knee)
        {
            switch (l) { case 0: Swing0 = swing; Knee0 = knee; break; case 1: Swing1 = swing; Knee1 = knee; break; case 2: Swing2 = swing; Knee2 = knee; break; default: Swing3 = swing; Knee3 = knee; break; }
        }

        public static Pose Lerp(in Pose a, in Pose b, float t)
        {
            static float L(float x, float y, float t) => x + (y - x) * t;
            return new Pose
            {
                Y = L(a.Y, b.Y, t), Lunge = L(a.Lunge, b.Lunge, t), Pitch = L(a.Pitch, b.Pitch, t), Roll = L(a.Roll, b.Roll, t),
                Neck = L(a.Neck, b.Neck, t), NeckYaw = L(a.NeckYaw, b.NeckYaw, t), Head = L(a.Head, b.Head, t), Jaw = L(a.Jaw, b.Jaw, t),
                TailYaw = L(a.TailYaw, b.TailYaw, t), TailPitch = L(a.TailPitch, b.TailPitch, t), Breath = L(a.Breath, b.Breath, t),
                Swing0 = L(a.Swing0, b.Swing0, t), Swing1 = L(a.Swing1, b.Swing1, t), Swing2 = L(a.Swing2, b.Swing2, t), Swing3 = L(a.Swing3, b.Swing3, t),
                Knee0 = L(a.Knee0, b.Knee0, t), Knee1 = L(a.Knee1, b.Knee1, t), Knee2 = L(a.Knee2, b.Knee2, t), Knee3 = L(a.Knee3, b.Knee3, t),
            };
        }
    }

    /// <summary>Head down at the ground with a chewing jaw, as an animal eating; blended in and out.</summary>
    public bool Feeding { get; set; }
    float _feedWeight;

    protected internal override void LateFrame()
    {
        if (!_built) return;
        if (_bodyRenderer.IsVisible) _everVisible = true;
        else if (SkipWhenInvisible && _everVisible) return;
        var a = _animator;
        float dt;
        string state;
        float speed;
        if (a != null && a.IsActiveAndEnabled)
        {
            a.Advance();
            dt = a.DeltaTime;
            state = a.CurrentStateName;
            speed = a.GetFloat(IdSpeed);
        }
        else
        {
            dt = a != null ? 0f : Time.DeltaTime;
            state = a?.CurrentStateName ?? AnimalStateNames.Idle;
            speed = a?.GetFloat(IdSpeed) ?? 0f;
        }
        if (dt <= 0f) return;
        _time += dt;
        float stateTime = a?.StateTime ?? 0f;
        int ability = a == null ? 1 : Math.Max(a.GetInteger(IdAbility), a.GetInteger(IdRandAttack) + 1);

        var loco = Locomotion(speed, dt);
        bool overlay = state is AnimalStateNames.Swim or AnimalStateNames.Jump or AnimalStateNames.Fall
            or AnimalStateNames.Attack or AnimalStateNames.Hit or AnimalStateNames.Death;
        if (overlay)
        {
            _overlay = Overlay(state, stateTime, ability, loco);
            _overlayState = state;
        }
        else if (_overlayState.Length > 0 && _overlayWeight > 0f)
            _overlay = Overlay(_overlayState, stateTime + 10f, ability, loco);
        _overlayWeight = Mathf.Damp(_overlayWeight, overlay ? 1f : 0f, state == AnimalStateNames.Hit ? 30f : 12f, dt);
        var pose = QuadrupedRig.Pose.Lerp(loco, _overlay, _overlayWeight);
        _feedWeight = Mathf.Damp(_feedWeight, Feeding ? 1f : 0f, 10f, dt);
        if (_feedWeight > 0.001f) pose = QuadrupedRig.Pose.Lerp(pose, Feed(pose), _feedWeight);
        Apply(pose);
    }

    Pose Feed(in Pose from)
    {
        var pose = from;
        pose.Neck = 58f;
        pose.Head = 28f;
        pose.NeckYaw = 6f * MathF.Sin(_time * 2.1f);
        pose.Pitch = 7f;
        pose.Jaw = 10f + 10f * MathF.Sin(_time * 11f);
        pose.SetLeg(0, -8f, 18f);
        pose.SetLeg(1, -8f, 18f);
        pose.TailPitch = 12f;
        return pose;
    }

    Pose Locomotion(float speed, float dt)
    {
        var pose = Pose.Rest;
        float leg = MathF.Max(0.05f, _legLength);
        float size = leg / 0.6f;
        // Gait by speed relative to the legs: walk, trot, gallop.
        float walkTop = 1.8f * size, trotTop = 4.4f * size;
        int gait = speed < walkTop ? 0 : speed < trotTop ? 1 : 2;
        float stride = leg * (gait == 0 ? 1.6f : gait == 1 ? 2.2f : 3.2f);
        _phase = (_phase + dt * speed / stride) % 1f;
        float fade = Mathf.Clamp01(speed / (0.4f * size));
        float amp = (gait == 0 ? 22f : gait == 1 ? 30f : 45f) * fade;
        ReadOnlySpan<float> offsets = gait switch
        {
            0 => [0.25f, 0.75f, 0f, 0.5f],
            1 => [0f, 0.5f, 0.5f, 0f],
            _ => [0.5f, 0.6f, 0f, 0.1f],
        };
        for (int l = 0; l < 4; l++)
        {
            float ph = (_phase + offsets[l]) * MathF.Tau;
            float knee = MathF.Max(0f, MathF.Cos(ph)) * amp * 1.3f;
            pose.SetLeg(l, -amp * MathF.Sin(ph), l < 2 ? knee : -knee);
        }
        float bob = (gait == 0 ? 0.012f : gait == 1 ? 0.03f : 0.06f) * size * fade;
        pose.Y = -bob * (0.5f + 0.5f * MathF.Cos(_phase * MathF.Tau * 2f));
        pose.Pitch = gait == 2 ? 6f * MathF.Sin(_phase * MathF.Tau) * fade : 0f;
        pose.Head = -pose.Pitch * 0.6f;
        // Idle: breathing, a slow look around, a lazy tail.
        float idle = 1f - fade;
        pose.Breath = 1f + 0.025f * idle * MathF.Sin(_time * 2.2f);
        pose.Neck = 3f * idle * MathF.Sin(_time * 0.7f);
        pose.NeckYaw = 8f * idle * MathF.Sin(_time * 0.37f);
        pose.TailYaw = idle * 10f * MathF.Sin(_time * 1.5f) + fade * 6f * MathF.Sin(_phase * MathF.Tau);
        pose.TailPitch = fade * 10f; // a moving animal carries its tail higher
        pose.Jaw = gait == 2 ? 8f * fade : 0f; // panting at a gallop
        return pose;
    }

    Pose Overlay(string state, float t, int ability, in Pose loco)
    {
        var pose = Pose.Rest;
        switch (state)
        {
            case AnimalStateNames.Swim:
            {
                float ph = _time * 1.6f * MathF.Tau;
                for (int l = 0; l < 4; l++)
                {
                    float s = MathF.Sin(ph + (l is 0 or 3 ? 0f : MathF.PI));
                    pose.SetLeg(l, -35f * s, (l < 2 ? 1f : -1f) * 30f * MathF.Max(0f, -s));
                }
                pose.Y = -_legLength * 0.55f;
                pose.Pitch = -8f;
                pose.Neck = -15f;
                pose.Head = 12f;
                pose.TailPitch = _tailDroop * 0.8f;
                break;
            }
            case AnimalStateNames.Jump:
                for (int l = 0; l < 4; l++) pose.SetLeg(l, l < 2 ? -50f : 40f, l < 2 ? 70f : -60f);
                pose.Pitch = -12f;
                pose.Head = 8f;
                pose.TailPitch = 20f;
                break;
            case AnimalStateNames.Fall:
                for (int l = 0; l < 4; l++) pose.SetLeg(l, l < 2 ? -30f : -10f, l < 2 ? 20f : -20f);
                pose.Pitch = 8f;
                pose.TailPitch = 30f;
                break;
            case AnimalStateNames.Attack:
            {
                float k = MathF.Sin(MathF.PI * Mathf.Clamp01(t / 0.6f));
                pose = loco;
                pose.Lunge = k * _bodyLength * 0.25f;
                pose.Pitch = 10f * k;
                pose.Neck = 18f * k;
                pose.Head = 10f * k;
                pose.NeckYaw = (ability == 2 ? 25f : ability == 3 ? -25f : 0f) * k;
                pose.Jaw = 34f * Mathf.Clamp01(k * 1.6f);
                pose.SetLeg(0, -30f * k, 40f * k);
                pose.SetLeg(1, -30f * k, 40f * k);
                break;
            }
            case AnimalStateNames.Hit:
            {
                float k = 1f - Mathf.Clamp01(t / 0.3f);
                pose = loco;
                pose.Pitch = -12f * k;
                pose.Lunge = -0.12f * k * (_bodyLength / 1.1f);
                pose.Roll = 8f * k;
                pose.Jaw = 12f * k;
                break;
            }
            case AnimalStateNames.Death:
            {
                float k = Mathf.SmoothStep(0f, 1f, t / 0.6f);
                pose.Roll = 90f * k;
                pose.Y = -(_hipY - _bodyWidth * 0.5f) * k;
                for (int l = 0; l < 4; l++) pose.SetLeg(l, (l < 2 ? -20f : 20f) * k, 0f);
                pose.Neck = 20f * k;
                pose.Jaw = 10f * k;
                pose.TailPitch = _tailDroop * k;
                break;
            }
        }
        return pose;
    }

    static Quaternion AboutX(float degrees)
    {
        float h = degrees * (Mathf.Deg2Rad * 0.5f);
        return new Quaternion(MathF.Sin(h), 0, 0, MathF.Cos(h));
    }

    void Apply(in Pose pose)
    {
        _root.LocalPosition = new Vector3(0, _hipY + pose.Y, pose.Lunge);
        _root.LocalRotation = pose.Roll == 0f ? AboutX(_restPitch + pose.Pitch) : Quat.Euler(_restPitch + pose.Pitch, 0, pose.Roll);
        _bodyMesh.LocalScale = new Vector3(_bodyScale.X, _bodyScale.Y * pose.Breath, _bodyScale.Z);
        _neck.LocalRotation = Quat.Euler(-_neckRaise + pose.Neck, pose.NeckYaw, 0);
        _head.LocalRotation = AboutX(_neckRaise + pose.Head);
        _jaw.LocalRotation = AboutX(pose.Jaw);
        _tail.LocalRotation = Quat.Euler(-_tailDroop + pose.TailPitch, pose.TailYaw, 0);
        for (int l = 0; l < 4; l++)
        {
            _hip[l].LocalRotation = AboutX(pose.Swing(l));
            _knee[l].LocalRotation = AboutX(_restKnee[l] + pose.Knee(l));
        }
    }
}
