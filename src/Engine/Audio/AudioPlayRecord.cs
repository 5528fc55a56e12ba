namespace Engine.Audio;

/// <summary>One start of a voice as the headless backend heard it: the clip, its starting volume, pitch and pan,
/// and the real and game time of the frame it started in (seconds since the start of the run).</summary>
public sealed record AudioPlayRecord(int Voice, AudioClip Clip, float Volume, float Pitch, float Pan, bool Loop, double RealTime, double GameTime);
