namespace Nightward.Engine;

/// <summary>Sound output; the members come with the audio backend. The engine only holds and disposes it.</summary>
public partial interface IAudioBackend
{
}
