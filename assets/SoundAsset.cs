namespace NovaPatrol.Assets;

/// <summary>A generated clip: mono 16-bit samples.</summary>
public sealed record SoundAsset(string Name, int SampleRate, short[] Samples);
