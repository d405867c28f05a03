namespace SnakeRunner.Engine;

/// <summary>One start of a clip on a source, as the audio backend receives it.</summary>
public readonly record struct AudioPlayback(AudioSource Source, AudioClip Clip, float Volume, float Pitch, bool Loop, bool OneShot, string? OutputGroup);
