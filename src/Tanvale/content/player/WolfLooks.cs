using Tanvale.Engine;
using Tanvale.Menu.Customization;

namespace Tanvale.Content;

/// <summary>
/// The skins of the player's wolf: a colour scheme for the rig and a pattern texture over its fur (soft streaks on
/// every coat, spots or stripes on the fantasy ones), by the catalogue's texture names.
/// </summary>
public static class WolfLooks
{
    enum Pattern { Fur, Spots, Stripes }

    sealed record Look(QuadrupedProportions Colours, Pattern Pattern);

    static readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal)
    {
        ["grey"] = new(PlayerBuilder.WolfProportions(), Pattern.Fur),
        ["timber"] = new(Coat(body: new(0.50f, 0.40f, 0.29f), saddle: new(0.24f, 0.18f, 0.13f), belly: new(0.93f, 0.85f, 0.70f),
            legs: new(0.47f, 0.37f, 0.27f), paws: new(0.33f, 0.25f, 0.18f), head: new(0.53f, 0.42f, 0.31f), muzzle: new(0.94f, 0.87f, 0.74f),
            ears: new(0.30f, 0.23f, 0.17f), tip: new(0.14f, 0.11f, 0.09f)), Pattern.Fur),
        ["arctic"] = new(Coat(body: new(0.93f, 0.93f, 0.91f), saddle: new(0.80f, 0.82f, 0.85f), belly: new(1f, 1f, 0.98f),
            legs: new(0.90f, 0.90f, 0.88f), paws: new(0.84f, 0.84f, 0.84f), head: new(0.95f, 0.95f, 0.93f), muzzle: new(1f, 1f, 0.98f),
            ears: new(0.84f, 0.85f, 0.87f), tip: new(0.80f, 0.81f, 0.84f), eyes: new(0.35f, 0.62f, 0.92f)), Pattern.Fur),
        ["black"] = new(Coat(body: new(0.13f, 0.13f, 0.14f), saddle: new(0.06f, 0.06f, 0.07f), belly: new(0.25f, 0.24f, 0.24f),
            legs: new(0.12f, 0.12f, 0.13f), paws: new(0.08f, 0.08f, 0.08f), head: new(0.14f, 0.14f, 0.15f), muzzle: new(0.24f, 0.23f, 0.23f),
            ears: new(0.08f, 0.08f, 0.09f), tip: new(0.05f, 0.05f, 0.05f), eyes: new(0.98f, 0.74f, 0.15f)), Pattern.Fur),
        ["ember"] = new(Coat(body: new(0.76f, 0.32f, 0.13f), saddle: new(0.48f, 0.17f, 0.08f), belly: new(0.98f, 0.90f, 0.78f),
            legs: new(0.38f, 0.15f, 0.08f), paws: new(0.17f, 0.08f, 0.05f), head: new(0.79f, 0.35f, 0.15f), muzzle: new(0.98f, 0.93f, 0.85f),
            ears: new(0.30f, 0.12f, 0.06f), tip: new(0.98f, 0.95f, 0.90f)), Pattern.Fur),
        ["frost"] = new(Coat(body: new(0.56f, 0.74f, 0.93f), saddle: new(0.38f, 0.54f, 0.82f), belly: new(0.90f, 0.96f, 1f),
            legs: new(0.52f, 0.69f, 0.90f), paws: new(0.30f, 0.42f, 0.68f), head: new(0.60f, 0.77f, 0.95f), muzzle: new(0.92f, 0.97f, 1f),
            ears: new(0.30f, 0.42f, 0.70f), tip: new(0.95f, 0.98f, 1f), eyes: new(0.30f, 0.95f, 1f)), Pattern.Spots),
        ["dusk"] = new(Coat(body: new(0.55f, 0.36f, 0.76f), saddle: new(0.33f, 0.20f, 0.50f), belly: new(0.92f, 0.84f, 0.97f),
            legs: new(0.49f, 0.32f, 0.70f), paws: new(0.22f, 0.13f, 0.33f), head: new(0.58f, 0.39f, 0.80f), muzzle: new(0.93f, 0.86f, 0.97f),
            ears: new(0.26f, 0.15f, 0.40f), tip: new(1f, 0.72f, 0.30f), eyes: new(1f, 0.82f, 0.22f)), Pattern.Stripes),
    };

    static QuadrupedProportions Coat(Color body, Color saddle, Color belly, Color legs, Color paws, Color head, Color muzzle, Color ears, Color tip, Color? eyes = null) =>
        PlayerBuilder.WolfProportions() with
        {
            BodyColor = body, SaddleColor = saddle, BellyColor = belly, LegColor = legs, PawColor = paws,
            HeadColor = head, SnoutColor = muzzle, EarColor = ears, TailColor = legs, TailTipColor = tip,
            EyeColor = eyes ?? PlayerBuilder.WolfProportions().EyeColor,
        };

    public static IReadOnlyCollection<string> Names => Looks.Keys;

    /// <summary>Gives every skin of the catalogue its colours and pattern; a name without a look is logged and keeps the grey coat.</summary>
    public static void Dress(CustomizationData data, Log log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var skin in data.skins)
        {
            if (skin.playerSkin != null) continue;
            if (!Looks.TryGetValue(skin.textureName, out var look))
            {
                log.Warning($"Customisation: no look named '{skin.textureName}'; that skin shows the grey coat.");
                look = Looks["grey"];
            }
            skin.look = look.Colours;
            skin.playerSkin = Texture(look.Pattern);
        }
    }

    static readonly Dictionary<Pattern, Texture> Textures = new();
    static readonly System.Threading.Lock TextureLock = new();

    const int Size = 128;

    /// <summary>0 below <paramref name="from"/>, 1 above <paramref name="to"/>, smooth between.</summary>
    static float Edge(float from, float to, float x) => Mathf.SmoothStep(0f, 1f, (x - from) / (to - from));

    /// <summary>A tiling pattern multiplied over the fur: u runs from the back (0) to the belly (1), v along the body part.</summary>
    static Texture Texture(Pattern pattern)
    {
        lock (TextureLock)
        {
            if (Textures.TryGetValue(pattern, out var made)) return made;
            var rgba = new byte[Size * Size * 4];
            var rnd = new Random(11 + (int)pattern);
            // Spots: soft round marks over the back and flanks.
            var spots = new List<(float u, float v, float r)>();
            if (pattern == Pattern.Spots)
                for (int i = 0; i < 18; i++) spots.Add(((float)rnd.NextDouble() * 0.7f, (float)rnd.NextDouble(), 0.05f + (float)rnd.NextDouble() * 0.05f));
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                    // Soft streaks of fur along the body on every coat.
                    float k = 0.93f + 0.07f * MathF.Sin(v * MathF.Tau * 9f + MathF.Sin(u * 17f) * 1.3f) * MathF.Sin(u * MathF.Tau * 5f + v * 3f);
                    if (pattern == Pattern.Stripes)
                    {
                        // Bands across the back that wave a little and fade out towards the belly.
                        float band = MathF.Sin((v * 5f + MathF.Sin(u * 6f) * 0.12f) * MathF.Tau);
                        float mark = Edge(0.45f, 0.75f, band) * (1f - Edge(0.55f, 0.85f, u));
                        k *= 1f - 0.62f * mark;
                    }
                    foreach (var (su, sv, r) in spots)
                    {
                        // Distances wrap along v so the texture tiles.
                        float dv = MathF.Abs(v - sv); dv = MathF.Min(dv, 1f - dv);
                        float d = MathF.Sqrt((u - su) * (u - su) + dv * dv * 0.6f);
                        k *= 1f - 0.55f * (1f - Edge(r * 0.75f, r, d));
                    }
                    byte b = (byte)(Math.Clamp(k, 0f, 1f) * 255f);
                    int i2 = (y * Size + x) * 4;
                    rgba[i2] = rgba[i2 + 1] = rgba[i2 + 2] = b;
                    rgba[i2 + 3] = 255;
                }
            var tex = new Texture(Size, Size, rgba, "fur " + pattern.ToString().ToLowerInvariant()) { Repeat = true };
            Textures[pattern] = tex;
            return tex;
        }
    }
}
