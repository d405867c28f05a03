namespace SnakeRunner.Engine;

/// <summary>Marks a component kept for level designers and tools, wired in no scene the game builds; the game's tests check the mark against its scenes.</summary>
// Not inherited: the start-up screen builds LoadeSceneBar, whose base LoadeScene no scene builds.
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DesignerOnlyAttribute : Attribute;
