namespace SevenAges.Engine.Ui;

/// <summary>Sets rectangles from layout sizes; called parents before children, horizontal before vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
