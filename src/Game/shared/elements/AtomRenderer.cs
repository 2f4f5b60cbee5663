/*
 * Shows one element through whichever renderers its object has: world sprite, vector image or
 * interface image, plus labels and a number badge. Setting the size refreshes both the label,
 * through UpdateText, and the picture, through UpdateAtomDisplay; the other properties refresh
 * only the label. Pictures come from the injected loader, and while that is missing needsUpdate
 * makes Update try again each frame. The static element table supplies symbols, names and colour
 * groups, and AtomArt uses the same colours when painting.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Shared;

/// <summary>
/// Draws one element for a proton count: its picture, its colour and a label of number and symbol. On
/// stage 1's atoms, stage 2's atoms and snake members, and the goal displays. Also holds the element table.
/// Created: registers, finds its pictures on its own object and shows <see cref="creationSize"/>; each frame
/// keeps the label upright while the atom turns.
/// </summary>
public class AtomRenderer : InjectedView
{
    /// <summary>
    /// Read once in Awake; zero or less leaves the size at its current value, 1 by default.
    /// </summary>
    public int creationSize = -1;
    int _size = 1;
    bool _showTextSize = true;
    string? _overrideText;
    Color _overrideColor = Color.white;

    [Inject] public ResourceLoaderService? loader { get; private set; }

    public SpriteRenderer? numberRenderer;
    public Transform? counterNumberRotator;
    /// <summary>The label in the world; <see cref="uiText"/> is its twin on an interface canvas.</summary>
    public TextRenderer? text;
    public TextRenderer? textUnderlay;
    public UIText? uiText;
    public UIText? uiTextUnderlay;
    public int atomNameSizeChange = -3;

    public SpriteRenderer? spriteRenderer;
    public VectorImage? vectorImageRenderer;
    public Image? imageRenderer;
    public bool needsUpdate;

    public const string numberSpritePath = "Art/stage1/atom numbers/";

    public static readonly IReadOnlyDictionary<int, string> elementMap;
    public static readonly IReadOnlyDictionary<int, string> elementNames;
    static readonly Dictionary<int, string> colorGroups;

    /// <summary>
    /// A row's position is its proton count minus one, so rows must stay in atomic order; the keys
    /// run from 1 to 32. The group strings are the keys ColorMap looks up in the palette, so
    /// changing a spelling changes the lookup.
    /// </summary>
    static AtomRenderer()
    {
        (string symbol, string name, string group)[] table =
        [
            ("H", "Hydrogen", "hydrogen"), ("He", "Helium", "nobleGasses"), ("Li", "Lithium", "alkaliMetals"),
            ("Be", "Beryllium", "alkalineEarth"), ("B", "Boron", "transitionMetals"), ("C", "Carbon", "carbon"),
            ("N", "Nitrogen", "nitrogen"), ("O", "Oxygen", "oxygen"), ("F", "Flourine", "flourine"),
            ("Ne", "Neon", "nobleGasses"), ("Na", "Sodium", "alkaliMetals"), ("Mg", "Magnesium", "alkalineEarth"),
            ("Al", "Aluminium", "transitionMetals"), ("Si", "Silicon", "carbon"), ("P", "Phosphorus", "phosphorus"),
            ("S", "Sulfur", "transitionMetals"), ("Cl", "Chlorine", "flourine"), ("Ar", "Argon", "nobleGasses"),
            ("K", "Potassium", "alkaliMetals"), ("Ca", "Calcium", "alkalineEarth"), ("Sc", "Scandium", "transition"),
            ("Ti", "Titanium", "transition"), ("V", "Vanadium", "transition"), ("Cr", "Chromium", "transition"),
            ("Mn", "Manganese", "transition"), ("Fe", "Iron", "transition"), ("Co", "Cobalt", "hydrogen"),
            ("Ni", "Nickle", "hydrogen"), ("Cu", "Copper", "hydrogen"), ("Zn", "Zinc", "hydrogen"),
            ("Ga", "Gallium", "hydrogen"), ("Ge", "Gerranium", "hydrogen"),
        ];
        var symbols = new Dictionary<int, string>();
        var names = new Dictionary<int, string>();
        colorGroups = new Dictionary<int, string>();
        for (int i = 0; i < table.Length; i++)
        {
            symbols[i + 1] = table[i].symbol;
            names[i + 1] = table[i].name;
            colorGroups[i + 1] = table[i].group;
        }
        elementMap = symbols;
        elementNames = names;
    }

    /// <summary>The colour group of a count in the "Stage1" palette; "hydrogen" outside the table.</summary>
    public static string ColorGroup(int size) => colorGroups.TryGetValue(size, out var g) ? g : "hydrogen";

    /// <summary>
    /// A count outside the table uses the "hydrogen" colour; white appears only when the palette or
    /// the group's colour is missing.
    /// </summary>
    public static Color ColorMap(int size)
    {
        var palette = PaletteLibrary.Find("Stage1");
        return palette != null && palette.TryGetColor(ColorGroup(size), out var c) ? c : Color.white;
    }

    public static string ElementName(int size) => elementNames.TryGetValue(size, out var n) ? n : "";

    public int size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            UpdateText();
            UpdateAtomDisplay();
        }
    }

    public bool showTextSize
    {
        get => _showTextSize;
        set { if (_showTextSize == value) return; _showTextSize = value; UpdateText(); }
    }

    /// <summary>
    /// Null and empty both mean no override: UpdateText then goes back to the number and symbol.
    /// </summary>
    public string? overrideText
    {
        get => _overrideText;
        set { if (string.Equals(_overrideText, value, StringComparison.Ordinal)) return; _overrideText = value; UpdateText(); }
    }

    public Color overrideColor
    {
        get => _overrideColor;
        set { if (_overrideColor == value) return; _overrideColor = value; UpdateText(); }
    }

    /// <summary>The label as it stands (world or interface).</summary>
    public string label => text?.text ?? uiText?.text ?? "";

    protected override void Awake()
    {
        // Must come first: it fills the injected loader that the two updates below use. References
        // assigned beforehand survive the null-coalescing lookups.
        base.Awake();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        vectorImageRenderer ??= GetComponent<VectorImage>();
        imageRenderer ??= GetComponent<Image>();
        if (creationSize > 0) _size = creationSize;
        UpdateText();
        UpdateAtomDisplay();
    }

    protected override void Update()
    {
        if (text != null || uiText != null)
        {
            var parent = transform.parent;
            // Undoes the parent's own local rotation only, not that of higher ancestors: a parent
            // turned by 30 degrees gives the labels -30.
            var upright = parent != null ? Quaternion.Inverse(parent.localRotation) : Quaternion.Identity;
            if (text != null) text.transform.localRotation = upright;
            if (uiText != null) uiText.transform.localRotation = upright;
            if (textUnderlay != null) textUnderlay.transform.localRotation = upright;
            if (uiTextUnderlay != null) uiTextUnderlay.transform.localRotation = upright;
            if (numberRenderer != null && counterNumberRotator != null) counterNumberRotator.localRotation = upright;
        }
        if (needsUpdate)
        {
            // Cleared before the calls because UpdateAtomDisplay sets it again if the loader is
            // still missing; clearing it afterwards would lose the retry.
            needsUpdate = false;
            UpdateText();
            UpdateAtomDisplay();
        }
    }

    /// <summary>
    /// Also runs without a loader, leaving the badge empty; the retry requested by
    /// UpdateAtomDisplay calls this method again and fills it in.
    /// </summary>
    public void UpdateText()
    {
        if (numberRenderer != null)
        {
            numberRenderer.color = _overrideColor;
            numberRenderer.sprite = loader?.Load<Sprite>(numberSpritePath + _size.ToString(CultureInfo.InvariantCulture), true);
        }
        if (text != null) text.color = _overrideColor;
        if (uiText != null) uiText.color = _overrideColor;
        string shown;
        if (string.IsNullOrEmpty(_overrideText))
        {
            // Without an override, sizes 1 to 4 show neither label nor badge, and turning
            // showTextSize off hides both for any size. Size 6 gives "6<size=-3>C</size>"; a size
            // beyond the table, such as 40, keeps its number with an empty symbol. An override
            // text skips this branch, so the badge stays.
            if (!_showTextSize || _size < 5)
            {
                shown = "";
                if (numberRenderer != null) numberRenderer.sprite = null;
            }
            else shown = string.Format(CultureInfo.InvariantCulture, "{0}<size={2}>{1}</size>", _size,
                elementMap.TryGetValue(_size, out var symbol) ? symbol : "", atomNameSizeChange);
        }
        else shown = _overrideText;
        if (text != null && text.text != shown) text.text = shown;
        if (uiText != null && uiText.text != shown) uiText.text = shown;
        // Copies the finished label, so it has to follow the assignments above.
        if (textUnderlay != null && text != null) textUnderlay.text = text.text;
        if (uiTextUnderlay != null && uiText != null) uiTextUnderlay.text = uiText.text;
    }

    public void UpdateAtomDisplay()
    {
        if (loader == null)
        {
            needsUpdate = true;
            return;
        }
        var map = loader.particleSvgMap;
        // Any size without its own picture, such as 25, takes the pale picture 10.
        if (!map.TryGetValue(_size, out var sprite)) map.TryGetValue(10, out sprite);
        // Pictures are compared by name, so going from size 11 to 12, which share picture 10,
        // assigns no sprite again; only the tint below changes.
        string chosen = sprite?.name ?? "";
        if (spriteRenderer != null && (spriteRenderer.sprite?.name ?? "") != chosen)
        {
            spriteRenderer.sprite = sprite;
            // Larger elements lie farther back, so small ones stay visible on top.
            var p = spriteRenderer.transform.localPosition;
            spriteRenderer.transform.localPosition = new Vector3(p.X, p.Y, _size * 0.001f);
        }
        if (vectorImageRenderer != null && (vectorImageRenderer.sprite?.name ?? "") != chosen) vectorImageRenderer.sprite = sprite;
        if (imageRenderer != null && (imageRenderer.sprite?.name ?? "") != chosen) imageRenderer.sprite = sprite;

        // Pictures 1 to 9 already carry their hue, and tinting them would apply it twice; from 10
        // on the pale picture gets its colour here. The limit must match the pale test in
        // AtomArt.CreateAtom.
        var tint = _size <= 9 ? Color.white : ColorMap(_size);
        if (spriteRenderer != null) spriteRenderer.color = tint;
        if (vectorImageRenderer != null) vectorImageRenderer.color = tint;
        if (imageRenderer != null) imageRenderer.color = tint;
        // Underlays take a darkened element colour at every size and ignore overrideColor.
        var under = ColorMap(_size) * Colors.mediumGray;
        if (textUnderlay != null) textUnderlay.color = under;
        if (uiTextUnderlay != null) uiTextUnderlay.color = under;
    }
}
