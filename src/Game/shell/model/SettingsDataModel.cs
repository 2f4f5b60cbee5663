namespace SevenAges.Game;

/// <summary>The player's settings, saved with the game.</summary>
[Serializable]
[Singleton]
public class SettingsDataModel
{
    public bool tutorialsDisabled { get; set; }
    public bool hapticsDisabled { get; set; }
    public float musicVolume = 0.5f;
    public float sfxVolume = 0.5f;
}
