using System.Diagnostics.CodeAnalysis;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// A record of values read from scene.json. Its public fields are what the file holds and what
/// <see cref="LevelDesignCheck"/> reads by reflection, so a trimmed build keeps every one of them.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
public interface IDesignerValues;
