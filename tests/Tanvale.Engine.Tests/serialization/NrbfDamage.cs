namespace Tanvale.Engine.Tests;

/// <summary>Damage as a disk or a careless edit brings it, drawn from a seeded random source (shared with the game's tests).</summary>
public static class NrbfDamage
{
    /// <summary>The stream with one to three bytes changed, put in or taken out, or a number overwritten by a telling one.</summary>
    public static byte[] Damage(byte[] bytes, Random random)
    {
        var list = bytes.ToList();
        int[] telling = [0, -1, 1, 7, 200, 65537, int.MaxValue, int.MinValue];
        for (int k = 1 + random.Next(3); k > 0; k--)
        {
            int at = random.Next(list.Count);
            switch (random.Next(4))
            {
                case 0: list[at] = (byte)random.Next(256); break;
                case 1: list.Insert(at, (byte)random.Next(256)); break;
                case 2: list.RemoveAt(at); break;
                default:
                    var number = BitConverter.GetBytes(telling[random.Next(telling.Length)]);
                    for (int j = 0; j < 4 && at + j < list.Count; j++) list[at + j] = number[j];
                    break;
            }
        }
        return [.. list];
    }
}
