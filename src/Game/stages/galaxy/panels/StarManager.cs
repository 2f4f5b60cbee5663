/*
 * Runs the star panel from one transition to the next. A finished transition into the System view
 * calls GotoStar, which sets the star field, fills the texts, starts a scan if the star has no
 * data, and opens the overlay; the start of the next transition calls GofromStar, which cuts the
 * scan short and clears the field. In between, Update calls Refresh each frame, so buttons and
 * areas follow the settlement without signals of their own. A scan reports its end through
 * OnFinishedExploring.
 */
using System.Collections.Immutable;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The star panel of the System view: name and spectral description, the looks-good / looks-bad marks of an
/// unsettled star, and for a settled star its build area and build screen, and the steps to the previous and
/// next settled star.
/// </summary>
public class StarManager : GalaxyViewPanel
{
    public GalaxyTransitioner? galaxyTransitioner;
    public GameObject? starOverlay;
    public UIText? starNameText, primaryDescriptionText, starDescriptionText;
    public ShinyButton? marketButton, factoryButton;
    public GameObject? exploreArea;
    public ShinyButton? exploreGoodButton, exploreBadButton, previousStarButton, nextStarButton;
    /// <summary>The card's height, and its height while the previous/next star buttons show (0: left as built).</summary>
    public float starOverlayHeight, starOverlayCycleHeight;
    public StarExploreManager? starExploreManager;
    public StarMarketDisplay? starMarketDisplay;
    public GalaxyFactoryManager? factoryManager;
    public Transform? distanceIndicatorHolder;
    public GameObject? systemRadiusCircleTemplate;
    public ColorFader? distanceIndicatorFader;

    /// <summary>The distance rings, in AU, and how far each one's label is turned off the top of its circle.</summary>
    public static readonly ImmutableArray<float> indicatorDistancesAU = [0.5f, 1f, 2f, 4f, 8f, 16f, 32f];
    /// <summary>
    /// Matched by index with indicatorDistancesAU, so both lists need the same length; an offset is
    /// added to 90 degrees, the top.
    /// </summary>
    public static readonly ImmutableArray<float> indicatorLabelOffsets = [51.5f, 12.9f, -8.9f, -23.2f, -33.3f, -41f, -46.9f];

    public Star? star { get; private set; }
    /// <summary>
    /// Ids of the settled stars by founding year, null until the first step to another star;
    /// OnCelestialColonize then adds new ones.
    /// </summary>
    List<uint>? starsSettled;

    protected override void Awake()
    {
        base.Awake();
        exploreGoodButton?.onClick.AddListener(ClickExploreLooksGood);
        exploreBadButton?.onClick.AddListener(ClickExploreLooksBad);
        previousStarButton?.onClick.AddListener(OnPrevStarClick);
        nextStarButton?.onClick.AddListener(OnNextStarClick);
        marketButton?.onClick.AddListener(ClickMarketButton);
        factoryButton?.onClick.AddListener(ClickFactoryButton);
        if (buildingPanel != null) buildingPanel.loader = loader;
    }

    protected override void OnTransitionStart() => GofromStar(transitionSkipsAnimation);

    protected override void OnColonized(GalaxySettlementData colony) => OnCelestialColonize(colony);

    /// <summary>
    /// Looked up by id at each use, so a colony founded while the panel is open counts from the
    /// next refresh. Null without a star or for an unsettled one.
    /// </summary>
    StarSettlementData? Settlement => star != null && stageSevenData.starSettlements.TryGetValue(star.generatedData.id, out var s) ? s : null;

    protected override void OnTransitionComplete(GalaxyTransitionCompleteInfo info)
    {
        if (info.to == GalaxyViewMode.System && info.transitioner.SelectedStar is { } s) GotoStar(s);
    }

    public void GotoStar(Star s)
    {
        // Set first: the description, the stock clean-up and the explore buttons below read this
        // field, not the parameter.
        star = s;
        if (starNameText != null) ShowName(starNameText, s.generatedData.name);
        UpdateDescription();
        RemoveUnusedResources();
        RestoreExploreButtons();
        // A star never seen starts its scan first, so the marks stay hidden from the first frame.
        if (s.data == null) starExploreManager?.StartExploring(s);
        Refresh();
        starOverlay?.SetActive(true);
        ShowSystemIndicatorLines(s);
        if (s.generatedData.inhabited && tutorialSystem != null && tutorialSystem.CompletedTutorial(704)) tutorialSystem.ShowTutorial(705, 1f, false);
    }

    /// <summary>
    /// Puts a star's name on its wrapping label. A made-up word too long for one line even at the label's smallest
    /// size is hyphenated where its line ends, so the name never splits mid-word without a sign of it.
    /// </summary>
    public static void ShowName(UIText label, string name)
    {
        label.text = name;
        // Index of the hyphen put in last, so that a later pass can tell it from one belonging to
        // the name; -1 before the first.
        int hyphen = -1;
        // Each pass adds or moves one hyphen and reads the layout again, as the change can shift
        // later lines. Twelve passes bound the loop; after that the name stays as it is.
        for (int pass = 0; pass < 12; pass++)
        {
            var layout = label.textInfo;
            // Rich text or a shortened line: the glyphs are not the name's characters one for one.
            if (layout.characterCount != name.Length) return;
            var lines = layout.lines;
            int at = -1;
            for (int li = 1; li < lines.Length && at < 0; li++)
            {
                int k = lines[li].firstGlyph;
                // k starts a line. The word is split when the character before k is neither a
                // space nor a hyphen; the line above must hold at least two glyphs, so a letter
                // remains ahead of the hyphen. A line starting with a hyphen counts only if that
                // hyphen was put in last and has itself wrapped.
                if (k - 1 > lines[li - 1].firstGlyph && k < name.Length && !char.IsWhiteSpace(name[k - 1]) && name[k - 1] != '-'
                    && (name[k] != '-' || k == hyphen))
                    at = k - 1;
            }
            if (at < 0) return;
            // The hyphen takes the place of the line's last letter, which moves down with the rest of the word; a hyphen
            // wider than that letter moves back one more.
            name = at + 1 == hyphen ? name.Remove(hyphen, 1).Insert(at, "-") : name.Insert(at, "-");
            // Abcdefgh breaking before f becomes Abcd-efgh. If the hyphen itself then wraps, at is
            // 3 and hyphen 4, so it is taken out and put back as Abc-defgh.
            hyphen = at;
            label.text = name;
        }
    }

    public void GofromStar(bool immediate = false)
    {
        starOverlay?.SetActive(false);
        // A running scan calls back OnFinishedExploring as cancelled, which returns at once and
        // leaves the overlay closed. Without a running scan the call does nothing.
        starExploreManager?.FinishExploring(true);
        star = null;
        HideSystemIndicatorLines(immediate);
    }

    public void ShowSystemIndicatorLines(Star s)
    {
        if (distanceIndicatorHolder == null) return;
        distanceIndicatorHolder.position = s.transform.position;
        // The rings are made at the first visit and reused; later stars only move the holder. They
        // must exist before the fade, since creating them also finds the fader.
        if (distanceIndicatorHolder.childCount == 0) CreateSystemIndicatorLines();
        distanceIndicatorFader?.FadeIn(GalaxyTransitioner.transitionTime * 0.5f);
    }

    public void CreateSystemIndicatorLines()
    {
        if (distanceIndicatorHolder == null || systemRadiusCircleTemplate == null) return;
        for (int i = 0; i < indicatorDistancesAU.Length; i++)
        {
            float d = indicatorDistancesAU[i];
            string name = d.ToString(GalaxyBuildScreen.culture);
            var ring = Instantiate(systemRadiusCircleTemplate, distanceIndicatorHolder);
            ring.name = name;
            ring.SetActive(true);
            float radius = Galaxy.GetSystemViewScale(d);
            if (ring.GetComponent<ShapeRenderer>() is { } disc) disc.radius = radius;
            if (ring.GetComponentInChildren<ArcText>(true) is { } label)
            {
                label.text = name + " AU";
                // Just outside the circle, turned off the top so the labels keep clear of the planets' column.
                label.radius = radius + label.fontSize * 0.75f;
                label.centreDegrees = 90f + indicatorLabelOffsets[i];
                label.Layout();
            }
        }
        distanceIndicatorFader = distanceIndicatorHolder.GetComponent<ColorFader>();
        distanceIndicatorFader?.UpdateComponents();
    }

    // A restore passes through the system on its way to a planet: its rings must not be seen fading there.
    public void HideSystemIndicatorLines(bool immediate = false) => distanceIndicatorFader?.FadeOut(GalaxyTransitioner.transitionTime * 0.125f, immediate);

    public void OnFinishedExploring(bool wasCancelled)
    {
        // A cancelled scan means the star is being left, so the panel must stay closed. After a
        // full one the scan's exploring flag is already false, and Refresh can show the marks of
        // an unsettled star.
        if (wasCancelled || star == null) return;
        starOverlay?.SetActive(true);
        RestoreExploreButtons();
        Refresh();
    }

    public void UpdateDescription()
    {
        if (star == null) return;
        var d = star.generatedData;
        var c = GalaxyBuildScreen.culture;
        string lum = Star.luminosityClassDescrip.TryGetValue(d.luminosityClass, out var t) ? t : "";
        if (primaryDescriptionText != null)
            primaryDescriptionText.text = string.Format(c, "{0}{1} {2} {3}", d.type, d.subType, d.luminosityClass, lum);
        if (starDescriptionText != null)
            starDescriptionText.text = string.Format(c, "{0} Solar Masses\n{1} Kelvin\n{2}B Years Old",
                d.solarMass.ToShortFormat(), d.tempK, d.age.ToShortFormat());
    }

    /// <summary>Empty stock entries that neither import nor export are dropped (over a copy of the keys).</summary>
    public void RemoveUnusedResources()
    {
        var s = Settlement;
        if (s == null) return;
        foreach (var key in s.resources.Keys.ToArray())
        {
            var r = s.resources[key];
            // An empty entry still marked for import or export stays, since removing it would lose
            // the mark.
            if (r.amount == 0 && !r.importing && !r.exporting) s.resources.Remove(key);
        }
    }

    protected override void Update()
    {
        if (star != null) Refresh();
        // The building panel records which panel opened it, so the star's queue is trimmed only
        // while the star panel did.
        if (buildingPanel != null && buildingPanel.comingFromPanel == GalaxyPanel.Star && Settlement is { } s)
            buildingPanel.DropFinishedQueueEntries(s.buildQueue);
    }

    void Refresh()
    {
        var s = Settlement;
        bool settled = s != null;
        // Also true when there is no scan manager: the marks then show for an unsettled star.
        exploreArea?.SetActive(!settled && starExploreManager is not { exploring: true });
        marketButton?.gameObject.SetActive(settled && starMarketDisplay != null);
        bool factory = s != null && s.HasBuilding(GalaxyBuildingId.Factory1);
        bool showFactory = factory && factoryManager != null;
        factoryButton?.gameObject.SetActive(showFactory);
        if (factory) tutorialSystem?.ShowTutorial(706, 1f, false);
        if (s != null && tutorialSystem != null)
        {
            if (tutorialSystem.CompletedTutorial(707) && s.resources.ContainsKey(GameResourceType.IronPhosporus)) tutorialSystem.ShowTutorial(708, 0f, false);
            if (tutorialSystem.CompletedTutorial(708) && s.HasBuilding(GalaxyBuildingId.Colony1)) tutorialSystem.ShowTutorial(709, 0f, false);
        }
        buildArea?.SetActive(settled);
        if (s != null) GalaxyBuildScreen.UpdateBuildArea(buildingProgress, s.buildQueue);
        // Stepping needs a second settled star to go to, and this one must be settled too.
        bool cycle = settled && stageSevenData.starSettlements.Count > 1;
        previousStarButton?.gameObject.SetActive(cycle);
        nextStarButton?.gameObject.SetActive(cycle);
        if (starOverlay?.transform is RectTransform card && starOverlayCycleHeight > 0f)
        {
            float h = cycle ? starOverlayCycleHeight : starOverlayHeight;
            // Refresh runs each frame, so the size is written only when the height differs.
            if (card.sizeDelta.Y != h) card.sizeDelta = new System.Numerics.Vector2(card.sizeDelta.X, h);
        }
    }

    /// <summary>
    /// The button's colour is the store of the choice on screen: green is on, blue off. Recolouring
    /// these buttons elsewhere would change what UpdateStarExploreData saves.
    /// </summary>
    static bool On(ShinyButton? b) => b != null && b.color == UIColor.Green;
    static void Set(ShinyButton? b, bool on) { if (b != null) b.color = on ? UIColor.Green : UIColor.Blue; }

    public void RestoreExploreButtons()
    {
        // No star or no data counts as Seen, which leaves both buttons off.
        var status = star?.data?.exploreStatus ?? StarExploreStatus.Seen;
        Set(exploreGoodButton, status == StarExploreStatus.LooksGood);
        Set(exploreBadButton, status == StarExploreStatus.LooksBad);
    }

    /// <summary>
    /// With Bad on, a click turns Good on and Bad off and stores LooksGood; a second click turns
    /// Good off and stores Seen. Both may be off, but a click never leaves both on.
    /// </summary>
    public void ClickExploreLooksGood()
    {
        Set(exploreGoodButton, !On(exploreGoodButton));
        if (On(exploreGoodButton) && On(exploreBadButton)) Set(exploreBadButton, false);
        UpdateStarExploreData();
    }

    public void ClickExploreLooksBad()
    {
        Set(exploreBadButton, !On(exploreBadButton));
        if (On(exploreGoodButton) && On(exploreBadButton)) Set(exploreGoodButton, false);
        UpdateStarExploreData();
    }

    public void UpdateStarExploreData()
    {
        if (star == null) return;
        uint id = star.generatedData.id;
        if (!stageSevenData.starData.TryGetValue(id, out var d)) stageSevenData.starData[id] = d = new StarData();
        d.exploreStatus = On(exploreBadButton) ? StarExploreStatus.LooksBad : On(exploreGoodButton) ? StarExploreStatus.LooksGood : StarExploreStatus.Seen;
        star.UpdateExploreDisplay();
    }

    public void GetAvailableBuildings(List<GalaxyBuildingInfo> list, Star? s)
    {
        // Looks up the star passed in, not the panel's own; a null or unsettled star hands on a
        // null settlement.
        var settlement = s != null && stageSevenData.starSettlements.TryGetValue(s.generatedData.id, out var x) ? x : null;
        GalaxyBuildScreen.StarBuildings(list, settlement, stageSevenData, stageSixData, stageRules.StageSevenRules);
    }

    public override void StartBuilding()
    {
        var s = Settlement;
        if (s == null || buildingPanel == null) return;
        GetAvailableBuildings(buildingList, star);
        GalaxyBuildScreen.Open(buildingPanel, GalaxyPanel.Star, buildingList, s.buildQueue, s.buildings, s.resources,
            stageRules.StageSevenRules, time, panelManager);
    }

    public override void EndBuilding() => GalaxyBuildScreen.Close(buildingPanel, GalaxyPanel.Star, time, panelManager);

    public void ClickMarketButton()
    {
        if (Settlement is { } s) starMarketDisplay?.Open(s);
    }

    public void ClickFactoryButton()
    {
        if (Settlement is { } s && s.HasBuilding(GalaxyBuildingId.Factory1)) factoryManager?.OpenFactory(s);
    }

    public void OnPrevStarClick() => GoToNextStar(false);
    public void OnNextStarClick() => GoToNextStar(true);

    public void GoToNextStar(bool forward)
    {
        if (starsSettled == null || starsSettled.Count == 0)
        {
            // OrderBy is stable: equal years keep the map's order.
            starsSettled = stageSevenData.starSettlements.Values.OrderBy(s => s.foundedAt).Select(s => s.starId).ToList();
        }
        if (starsSettled.Count == 0)
        {
            Log.Warning("Could not to to prev/next star with 0 settled stars");
            return;
        }
        // A star outside the list gives -1, so a step forward then goes to the first.
        int i = star == null ? -1 : starsSettled.IndexOf(star.generatedData.id);
        i += forward ? 1 : -1;
        int n = starsSettled.Count;
        // Wraps at both ends; n is added because % keeps the sign. With three stars, 3 becomes 0
        // and -1 becomes 2.
        i = ((i % n) + n) % n;
        galaxyTransitioner?.TransitionToSystem(starsSettled[i], true);
    }

    public void OnCelestialColonize(GalaxySettlementData colony)
    {
        // Before the list is built there is nothing to add to, since building it reads the
        // settlements. A further colony at a listed star is skipped; a new star goes last.
        if (starsSettled != null && !starsSettled.Contains(colony.parentStarId)) starsSettled.Add(colony.parentStarId);
    }
}
