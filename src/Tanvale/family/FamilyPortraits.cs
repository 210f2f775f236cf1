using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Skills;
using CharacterSkills = Tanvale.Skills.SkillData.CharacterSkills;

namespace Tanvale.Family;

/// <summary>
/// Head-and-shoulders pictures of the family, rendered from each member's own rig in the world by a camera that draws
/// only when asked, into a small picture that is copied out per member (so a cub's picture shows a cub).
/// </summary>
public class FamilyPortraits : Component
{
    public const int SIZE = 192;

    public Camera? portraitCamera;
    /// <summary>Behind the animal (beyond the far clip nothing of the valley shows): a soft evening blue.</summary>
    public Color background = new(0.3f, 0.4f, 0.52f, 1f);
    /// <summary>Other bodies (the wolf, the family) left out of a picture: a new cub is placed right by the wolf and its mother.</summary>
    public LayerMask others = LayerMask.Nothing;

    readonly List<Collider> _near = new();
    readonly List<Renderer> _hidden = new();
    readonly List<Renderer> _scratch = new();

    readonly Dictionary<CharacterSkills, Texture> _pictures = new(ReferenceEqualityComparer.Instance);
    RenderTarget? _target;

    protected override void Wake()
    {
        if (portraitCamera == null)
        {
            var o = Engine.CreateObject("Portrait Camera", Transform);
            portraitCamera = o.AddComponent<Camera>();
        }
        _target = new RenderTarget(SIZE, SIZE, name: "family portrait");
        portraitCamera.RenderTarget = _target;
        portraitCamera.FieldOfView = 32f;
        portraitCamera.NearClip = 0.05f;
        portraitCamera.FarClip = 4.5f;
        portraitCamera.UseFog = false;
        portraitCamera.Clear = CameraClear.SolidColor;
        portraitCamera.BackgroundColor = background;
        // It draws only in Render(), never in the frame's own pass.
        portraitCamera.Enabled = false;
    }

    protected override void OnDestroyed() => _target?.Release();

    /// <summary>The last picture of that record, or null when none has been taken.</summary>
    public Texture? PortraitOf(CharacterSkills? record) =>
        record != null && _pictures.TryGetValue(record, out var t) ? t : null;

    /// <summary>Takes a new picture of each record whose animal is in the world.</summary>
    public void Refresh(IEnumerable<CharacterSkills> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (var r in records) Take(r);
    }

    /// <summary>Takes a new picture of one record; false when its animal is not in the world.</summary>
    public bool Take(CharacterSkills record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (portraitCamera == null || _target == null) return false;
        var animal = AnimalOf(record);
        if (animal == null) return false;
        Frame(animal);
        HideOthers(animal);
        try { portraitCamera.Render(); }
        finally { ShowOthers(); }
        var src = _target.Texture.Pixels;
        if (src.IsEmpty) return false;
        if (!_pictures.TryGetValue(record, out var picture))
        {
            picture = new Texture(SIZE, SIZE, src.ToArray(), "portrait " + record.Name) { Repeat = false };
            _pictures[record] = picture;
        }
        else
        {
            picture.SetPixels(src.ToArray());
            picture.Apply();
        }
        return true;
    }

    /// <summary>Switches off, for one picture, the renderers of the other animals within the camera's reach.</summary>
    void HideOthers(SceneObject animal)
    {
        _hidden.Clear();
        if (others.Value == 0 || portraitCamera == null) return;
        _near.Clear();
        Engine.Physics.OverlapSphere(animal.Transform.Position, portraitCamera.FarClip + 1.5f, _near, others);
        foreach (var c in _near)
        {
            // A body's solid collider sits on the animal's own object.
            if (c.Transform.IsChildOf(animal.Transform) || animal.Transform.IsChildOf(c.Transform)) continue;
            _scratch.Clear();
            c.SceneObject.GetComponentsInChildren(_scratch);
            foreach (var r in _scratch)
                if (r.Enabled && !_hidden.Contains(r)) { r.Enabled = false; _hidden.Add(r); }
        }
        _near.Clear();
        _scratch.Clear();
    }

    void ShowOthers()
    {
        foreach (var r in _hidden)
            if (!r.IsDestroyed) r.Enabled = true;
        _hidden.Clear();
    }

    /// <summary>The scene object that carries the record: the player's wolf, or the member bound to it.</summary>
    public SceneObject? AnimalOf(CharacterSkills record)
    {
        if (record.CharType == SkillData.CharType.Player) return GameState.instance?.player?.SceneObject;
        foreach (var member in Engine.FindAll<SkillUpgrade>())
            if (ReferenceEquals(member.skills, record)) return member.SceneObject;
        return null;
    }

    /// <summary>
    /// Puts the camera ahead of the animal and a little to its side, looking back at its head and chest; the framing
    /// follows the animal's size, so a small cub fills its picture as the grown wolf does.
    /// </summary>
    void Frame(SceneObject animal)
    {
        var cam = portraitCamera!.Transform;
        var root = animal.Transform;
        var rig = animal.GetComponent<QuadrupedRig>();
        // The grown wolf is about 1.15 long and stands 1.0 high at the head.
        float size = Math.Clamp((rig?.Proportions.BodyLength ?? 1.15f) / 1.15f, 0.3f, 2f);
        var forward = Vec3.SafeNormalize(Vec3.Flat(root.Forward), Vector3.UnitZ);
        var right = Vec3.SafeNormalize(Vector3.Cross(Vector3.UnitY, forward), Vector3.UnitX);
        Vector3 Local(float x, float y, float z) => (right * x + Vector3.UnitY * y + forward * z) * size;
        // Aimed from the head as the rig poses it now: a cub just born, or grown while the game stood paused, keeps
        // its old pose until play goes on, so a framing from its size alone looked at its legs.
        var look = rig?.HeadJoint is { } head
            ? head.Position + Local(0f, -0.12f, -0.15f)
            : root.Position + Local(0f, 0.8f, 0.55f);
        cam.Position = look + Local(0.6f, 0.3f, 1.2f);
        cam.LookAt(look);
    }
}
