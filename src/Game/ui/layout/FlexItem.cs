using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>One child's settings in a <see cref="UIFlexbox"/>: its share of the main axis and its cross size.</summary>
[Serializable]
public sealed class FlexItem
{
    /// <summary>Share of the main axis, in units.</summary>
    public int grow = 1;
    /// <summary>Cross-axis size (percent of the container or pixels); only when not stretched.</summary>
    public int basis;
    public BasisType basisType = BasisType.Percent;
    public AlignSelf alignSelf = AlignSelf.Stretch;

    /// <summary>The main-axis share of the last draw, before the spacing shrink.</summary>
    [NonSerialized] public float runtimeItemSize;
    [NonSerialized] public RectTransform? runtimeRectTransform;
}
