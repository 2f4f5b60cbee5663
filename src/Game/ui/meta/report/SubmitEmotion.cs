namespace SevenAges.Game;

/// <summary>The player's mood, one button each; sent by name.</summary>
public enum SubmitEmotion { Happy = 0, Smile = 1, Meh = 2, Sad = 3, Pain = 4 }
