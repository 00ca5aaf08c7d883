namespace Aventura.Engine.Navigation;

/// <summary>What a grid is built with; a change to any of them means a new grid.</summary>
internal readonly record struct NavigationSettings(float CellSize, float AgentRadius, float AgentHeight, float StepHeight, float FloorHeight);
