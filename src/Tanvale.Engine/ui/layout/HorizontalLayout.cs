using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>Lines the active child widgets up from left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    private protected override bool Horizontal => true;
}
