/*
 * Pairs an eat-sequence position's display object with its renderer, from Init until Cleanup
 * destroys the object.
 */
using SevenAges.Engine;
using SevenAges.Game.Shared;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Molecules;

public partial class StageTwoManager
{
    /// <summary>One item of the sequence display.</summary>
    public sealed class AtomDisplay
    {
        /// <summary>
        /// Its size indexes the saturation shown over it.
        /// </summary>
        public AtomRenderer atomRenderer = null!;
        public GameObject displayObject = null!;
        public RectTransform? rectTransform;
    }
}
