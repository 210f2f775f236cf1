using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>Stacks the active child widgets from top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    private protected override bool Horizontal => false;
}
