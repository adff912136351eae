namespace Vantora.GameScene;

/// <summary>One note of a track: a MIDI pitch (60 = middle C), its start and length in steps, and its loudness 0..1.</summary>
internal readonly record struct Note(int Pitch, int Step, int Length, float Velocity);
