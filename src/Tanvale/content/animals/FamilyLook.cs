using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Skills;

namespace Tanvale.Content.Animals;

/// <summary>
/// Dresses a family member's rig: the consort and the cubs wear the wolf's body shape (the player's chosen phenotype);
/// a cub grows with its level, from a small round-headed pup at level 1 to near adult size at level 10.
/// </summary>
public class FamilyLook : Component, IFamilyRecordHolder
{
    /// <summary>Size of a cub at level 1 and at <see cref="GROWN_LEVEL"/>, as a share of the adult.</summary>
    public const float CUB_SIZE = 0.48f, GROWN_SIZE = 0.9f;
    public const int GROWN_LEVEL = 10;

    /// <summary>The grown animal's look (a she-wolf for a grown member); a cub is drawn from it.</summary>
    public QuadrupedProportions adultLook = Species.Wolf();
    /// <summary>A grown male's look, when it differs.</summary>
    public QuadrupedProportions? maleLook;
    /// <summary>Whether this member is a cub that grows (the baby template) or a grown animal.</summary>
    public bool grows;
    public HealthBar? bar;
    /// <summary>Height of the bar over the grown animal.</summary>
    public float barHeight = 1.4f;

    SkillData.CharacterSkills? _character;
    QuadrupedRig? _rig;
    AnimalBody? _body;
    int _shownLevel = -1;

    public SkillData.CharacterSkills? character
    {
        get => _character;
        set
        {
            if (ReferenceEquals(_character, value)) return;
            if (_character != null) _character.LevelChanged -= OnLevelChanged;
            _character = value;
            if (_character != null && IsActiveAndEnabled) _character.LevelChanged += OnLevelChanged;
            Apply();
        }
    }

    protected override void OnEnabled()
    {
        if (_character != null) { _character.LevelChanged -= OnLevelChanged; _character.LevelChanged += OnLevelChanged; }
        Apply();
    }

    protected override void OnDisabled()
    {
        if (_character != null) _character.LevelChanged -= OnLevelChanged;
    }

    void OnLevelChanged(int _) => Apply();

    Transform? _camera;

    protected override void LateFrame()
    {
        // The bar faces the viewer after the body has turned this frame, so it never shows its dark back.
        if (bar == null || !bar.SceneObject.ActiveInHierarchy) return;
        _camera ??= Engine.MainCamera?.Transform;
        if (_camera != null) bar.Transform.Rotation = _camera.Rotation;
    }

    /// <summary>Share of the adult size at a level.</summary>
    public static float SizeAt(int level) =>
        Mathf.Lerp(CUB_SIZE, GROWN_SIZE, Mathf.Clamp01((level - 1) / (float)(GROWN_LEVEL - 1)));

    /// <summary>The cub's look at a level: smaller, with a bigger head and ears, a short muzzle, legs and tail, and little ruff.</summary>
    public static QuadrupedProportions CubLook(QuadrupedProportions adult, int level)
    {
        ArgumentNullException.ThrowIfNull(adult);
        float young = 1f - Mathf.Clamp01((level - 1) / (float)(GROWN_LEVEL - 1));
        float s = SizeAt(level);
        return adult with
        {
            BodyLength = adult.BodyLength * s * (1f - 0.12f * young),
            BodyHeight = adult.BodyHeight * s,
            BodyWidth = adult.BodyWidth * s * (1f + 0.1f * young),
            LegLength = adult.LegLength * s * (1f - 0.15f * young),
            LegThickness = adult.LegThickness * s * (1f + 0.15f * young),
            NeckLength = adult.NeckLength * s * (1f - 0.25f * young),
            NeckThickness = adult.NeckThickness * s,
            HeadSize = adult.HeadSize * s * (1f + 0.4f * young),
            SnoutLength = adult.SnoutLength * s * (1f - 0.35f * young),
            SnoutThickness = adult.SnoutThickness * s * (1f + 0.1f * young),
            EarSize = adult.EarSize * s * (1f + 0.35f * young),
            TailLength = adult.TailLength * s * (1f - 0.3f * young),
            TailThickness = adult.TailThickness * s,
            Ruff = adult.Ruff * (1f - 0.7f * young),
            ChestDepth = adult.ChestDepth * (1f - 0.2f * young),
            WaistTuck = adult.WaistTuck * (1f - 0.6f * young),
            TailDroop = adult.TailDroop * (1f - 0.5f * young),
        };
    }

    /// <summary>The record's sex; a candidate without one is of the opposite sex to the player.</summary>
    bool IsMale()
    {
        if (_character != null) return _character.Gender == SkillData.Gender.Male;
        return GameData.Instance?.skillData?.GetPlayerStats()?.Gender == SkillData.Gender.Female;
    }

    /// <summary>Redraws the rig for the member's kind and level.</summary>
    public void Apply()
    {
        if (SceneObject == null) return;
        _rig ??= GetComponent<QuadrupedRig>();
        _body ??= GetComponent<AnimalBody>();
        if (_rig == null) return;
        int level = _character?.Level ?? 1;
        if (grows && level == _shownLevel) return;
        _shownLevel = level;
        var look = grows ? CubLook(adultLook, level) : IsMale() && maleLook != null ? maleLook : adultLook;
        _rig.Proportions = look;
        if (GameData.Instance?.customiztionData?.phenotype is { } phenotype) PlayerBuilder.ApplyPhenotype(_rig, phenotype);
        float size = grows ? SizeAt(level) : 1f;
        if (_body != null) _body.LegLength = MathF.Max(0.25f, look.LegLength);
        if (bar != null) bar.Transform.LocalPosition = new Vector3(0f, barHeight * size + 0.15f, 0f);
    }
}
