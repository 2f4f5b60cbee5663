namespace SevenAges.Engine;

/// <summary>The main clip's state on a source (pause is a separate flag).</summary>
internal enum AudioSourceState
{
    Stopped,
    /// <summary>Waiting for its start on the audio clock; already counts as playing.</summary>
    Scheduled,
    Playing,
}
