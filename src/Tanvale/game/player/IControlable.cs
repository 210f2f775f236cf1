namespace Tanvale.Game;

/// <summary>What a driver (player input, a companion's brain) writes into a controllable fighter each frame.</summary>
public interface IControlable
{
    float Horizontal { get; set; }
    float Vertical { get; set; }
    bool Fly { get; set; }
    bool Jump { get; set; }
    bool Attack { get; set; }
}
