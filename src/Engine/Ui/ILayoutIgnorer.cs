namespace SevenAges.Engine.Ui;

/// <summary>Lets a child opt out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
