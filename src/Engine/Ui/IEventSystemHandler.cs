namespace SevenAges.Engine.Ui;

/// <summary>Marks the interfaces through which components receive interface events.</summary>
public interface IEventSystemHandler { }
