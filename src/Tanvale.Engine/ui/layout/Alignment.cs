namespace Tanvale.Engine.UI;

/// <summary>Nine-way placement of text in its box and of children in a layout.</summary>
public enum Alignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
