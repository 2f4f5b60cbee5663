/*
 * Turns science into finished technologies and keeps three things in step: the model's queue and
 * researched set, the build panel's queue entries, and the flags on the tree nodes. Update works
 * only on the head of the queue. Clicks go through ResearchTech or RemoveTechFromQueue, which
 * change the queue and then call UpdateAvailableTechs. The model is the authority, and node flags
 * are worked out from it again on each refresh. OnLoad has to build the tree before a refresh can
 * do anything, and Reset empties the model and the panel together.
 */
using System.Collections;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Research: every frame the head of the research queue gains progress at the civilisation's science rate (all
/// cities' science plus the tribe's best wave); a finished technology is marked researched, its effect runs once
/// and the cities hear of it. Queuing puts missing prerequisites in first. The research panel shows the tree (built
/// once per set-up by <see cref="OnLoad"/>, its node states refreshed when the panel opens and after every queue
/// change), a detail overlay and the queue in a build-list panel. Panel parts left unset are skipped.
/// </summary>
public class TechManager : InjectedView
{
    public const string pressToResearch = "<- Press button to research";
    public const string scienceLabelName = "totalSciencePerSecond";
    public const string rowTemplatePath = "Archetypes/6/TechRow";
    public const string nodeTemplatePath = "Archetypes/6/TechSelection";
    public const string lineTemplatePath = "Archetypes/6/TechLine";

    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public HexTechFinishedSignal techFinishedSignal { get; private set; } = null!;
    [Inject] public StringChanger stringChanger { get; private set; } = null!;
    [Inject] public HexBonusResourceRevealedSignal bonusResourceRevealedSignal { get; private set; } = null!;
    [Inject] public StageFiveDataModel stageFiveData { get; private set; } = null!;
    [Inject] public StageSixDataModel stageSixData { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public StageTransitionService stageTransition { get; private set; } = null!;
    [Inject] public AudioService audioService { get; private set; } = null!;

    public ShinyButton? techButton, techCancelButton, detailCancelButton;
    public RectTransform? techSelectionTransform, techLineTransform;
    public BuildingPanel? buildingPanel;
    /// <summary>The scroll view around the tree, moved to the research frontier on the first opening.</summary>
    public ScrollRect? scrollView;
    public UIText? currentResearching;
    public UIFilledBar? techProgress;
    public HexPanelManager? panelManager;
    public UIText? scienceValue;
    public AudioClip? techFinishedClip;
    public GameObject? detailOverlay;
    public BuildingSelectionDisplay? detailDisplay;

    /// <summary>The stage's live cities; the stage controller hands over its own list.</summary>
    public List<HexCity> cityList = new();

    /// <summary>The tree's nodes, in tree order.</summary>
    public readonly Dictionary<HexTechId, TechSelectionDisplay> techDisplays = new(HexTech.techIdComparer);
    /// <summary>
    /// Rows and lines are remembered so that ClearPanel can destroy them. Nodes need no such list
    /// because they are children of their row and go with it.
    /// </summary>
    readonly List<GameObject> techRows = new();
    readonly List<GameObject> techLines = new();
    /// <summary>
    /// The technology shown in the detail overlay. HideDetail sets it back to null, so code that
    /// needs it must read it before hiding.
    /// </summary>
    public HexTech? selectedTech { get; private set; }
    public bool scrolledToLastTech { get; private set; }
    /// <summary>
    /// Takes the cities' science as {0} and the tribe's best wave as {1}: 1250 and 30 read as
    /// "1,250 + 30 /s" where the culture groups with commas, the 30 in gold.
    /// </summary>
    readonly string scienceFormat = "{0:#,0} + <#" + Colors.goldenHex + ">{1}</color> /s";

    /// <summary>Binds the panel's buttons once the scene builder has set them.</summary>
    public void PanelBuilt()
    {
        // Each call adds the listeners again, so call this once per set of buttons. The loader
        // must already be injected, because it is handed on below.
        techButton?.onClick.AddListener(StartResearching);
        techCancelButton?.onClick.AddListener(EndResearching);
        detailCancelButton?.onClick.AddListener(HideDetail);
        if (detailDisplay != null)
        {
            detailDisplay.OnClick = ResearchFromDetail;
            detailDisplay.loader = loader;
        }
        if (buildingPanel != null) buildingPanel.loader = loader;
    }

    protected override void Update() => ResearchStep(Time.deltaTime);

    /// <summary>One frame of research; frameTime is game time, so research stands still while paused.</summary>
    public void ResearchStep(float frameTime)
    {
        float s = 0f;
        foreach (var city in cityList) s += city.SciencePerSecond;
        // The best wave counts as a constant extra rate per second; without stage five data it is
        // zero.
        float h = stageFiveData?.stageHighScore ?? 0;
        if (scienceValue != null) stringChanger?.UpdateString(scienceValue, scienceLabelName, s + h, scienceFormat, s, h);

        var queue = stageSixData.techQueue;
        if (queue.Count == 0)
        {
            techProgress?.gameObject.SetActive(false);
            if (currentResearching != null) currentResearching.text = pressToResearch;
            return;
        }
        var head = queue[0];
        if (!HexTech.allTechs.TryGetValue(head.techId, out var tech))
        {
            // An id with no definition has no cost or effect, so its entry is dropped. The next
            // entry starts on the following step.
            queue.RemoveAt(0);
            return;
        }
        techProgress?.gameObject.SetActive(true);
        if (head.progress < 1f)
        {
            int cost = tech.techCost(stageRules.StageSixRules);
            // Progress is the share of the cost paid in this frame: science 8 + 2, a frame of 0.5
            // s and a cost of 200 add 10 * 0.5 / 200 = 0.025. A cost of zero or less would break
            // the division, so such a technology completes in the first frame with time above
            // zero, and not while paused.
            head.progress += cost > 0 ? (s + h) * frameTime / cost : (frameTime > 0f ? 1f : 0f);
        }
        // Finishing must come before the removal below, because TechResearchFinished reads the
        // entry at index 0. The finished flag keeps the effect from running again while the entry
        // stays in the queue.
        if (head.progress >= 1f && !head.finished) TechResearchFinished();
        // A finished head leaves only when another entry can take its place. As the sole entry it
        // stays, so the bar remains full and green until something new is queued. Progress above 1
        // is not carried over to the next technology.
        if (queue.Count > 1 && head.finished) queue.RemoveAt(0);
        if (techProgress != null)
        {
            // Uses the head taken at the top of the step, so a technology that finishes and leaves
            // the queue in this step is still drawn once as finished.
            techProgress.fillAmt = head.progress;
            techProgress.color = head.finished ? Colors.green : Colors.blue;
        }
        if (currentResearching != null) currentResearching.text = tech.name;
    }

    /// <summary>Completes the head of the queue: researched, its entry gone, its effect, the sound, and the cities told.</summary>
    public void TechResearchFinished()
    {
        // Needs a non-empty queue whose head has a definition in allTechs; ResearchStep checks
        // both before calling.
        var head = stageSixData.techQueue[0];
        head.finished = true;
        stageSixData.techs[head.techId] = true;
        // Only the panel entry goes here; the model entry is left for ResearchStep to remove. From
        // now until then the panel is one entry shorter than the queue, which RemoveTechFromQueue
        // allows for.
        buildingPanel?.RemoveQueueDisplay(0);
        var tech = HexTech.allTechs[head.techId];
        // Runs after the technology is marked researched, so an effect that reads the model
        // already finds it there.
        tech.onApply?.Invoke(this);
        if (techFinishedClip != null) audioService?.PlaySfx(techFinishedClip, 1f);
        techFinishedSignal?.Dispatch(head.techId);
    }

    // ---- queuing -----------------------------------------------------------------------------

    public void ResearchTech(HexTechId id)
    {
        if (HexTech.allTechs.TryGetValue(id, out var tech)) ResearchTech(tech);
    }

    /// <summary>Queues a researchable technology after its missing prerequisites, depth first. Without a tree the model decides.</summary>
    public void ResearchTech(HexTech tech)
    {
        if (techDisplays.TryGetValue(tech.id, out var node))
        {
            // The flag is false for researched and queued nodes, which stops a technology being
            // queued twice, and for nodes too far ahead of what is done.
            if (!node.researchable) return;
        }
        else if (techDisplays.Count > 0 || stageSixData.ResearchedTech(tech.id) || stageSixData.InQueue(tech.id)) return;
        // Prerequisites go in before the technology itself, since research only ever works on the
        // head. The refresh comes last so that the flags reflect all the new entries.
        AddPrereqTechsToQueueRecursively(tech.id);
        AddTechToQueue(tech.id);
        UpdateAvailableTechs();
    }

    public void AddPrereqTechsToQueueRecursively(HexTechId id)
    {
        if (!HexTech.allTechs.TryGetValue(id, out var tech) || tech.prereqTechs == null) return;
        foreach (var prereq in tech.prereqTechs)
        {
            // Tested afresh for each prerequisite, so one that an earlier branch has just queued
            // is not added again.
            if (stageSixData.ResearchedTech(prereq) || stageSixData.InQueue(prereq)) continue;
            // Going deeper before adding gives the right order: if C needs B and B needs A, asking
            // for C queues A, then B, and the caller adds C. Prerequisites must not form a cycle,
            // because nothing is added until the recursion returns.
            AddPrereqTechsToQueueRecursively(prereq);
            AddTechToQueue(prereq);
        }
    }

    public void AddTechToQueue(HexTechId id)
    {
        // The model entry is added even when there is no panel or tree to show it.
        stageSixData.techQueue.Add(new TechBuildingData { techId = id, progress = 0f, finished = false });
        if (HexTech.allTechs.TryGetValue(id, out var tech)) CreateTechQueueSelection(tech);
    }

    public void CreateTechQueueSelection(HexTech tech)
    {
        if (buildingPanel != null)
        {
            // Declared before the call because the click handler needs the entry that
            // CreateQueueSelection has yet to return. The handler reads the variable when clicked,
            // by which time it is set.
            BuildingSelectionDisplay? made = null;
            made = buildingPanel.CreateQueueSelection(e =>
            {
                e.buildId = (int)tech.id;
                e.title = tech.name;
                e.resourceCosts = [new GameResource { type = GameResourceType.Science, amount = tech.techCost(stageRules.StageSixRules) }];
                e.iconPaths = tech.iconPaths;
                e.OnClick = () => { if (made != null) RemoveTechFromQueue(made); };
            });
        }
        if (techDisplays.TryGetValue(tech.id, out var node)) node.inQueue = true;
    }

    /// <summary>Takes a queued technology out, and with it every queued technology that needs it.</summary>
    public void RemoveTechFromQueue(BuildingSelectionDisplay entry)
    {
        if (buildingPanel == null) return;
        var entries = buildingPanel.queueEntries;
        // The search is by reference and gives up when the entry is no longer in the panel. The
        // recursion below relies on that when a dependant has already been taken out.
        int position = -1;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i] == entry) { position = i; break; }
        if (position < 0) return;
        var queue = stageSixData.techQueue;
        // A finished head waits in the model for one frame after its entry left the panel.
        int at = position + (queue.Count > 0 && queue[0].finished ? 1 : 0);
        if (at < queue.Count) queue.RemoveAt(at);
        var removed = (HexTechId)entry.buildId;
        buildingPanel.RemoveQueueDisplay(position);

        // Dependants are collected first and removed afterwards, because removing one inside the
        // loop would change the queue while it is being enumerated.
        var dependants = new List<BuildingSelectionDisplay>();
        foreach (var element in queue)
        {
            if (!HexTech.allTechs.TryGetValue(element.techId, out var t) || t.prereqTechs == null || Array.IndexOf(t.prereqTechs, removed) < 0) continue;
            for (int i = entries.Count - 1; i >= 0; i--)
                if (entries[i].buildId == (int)element.techId) dependants.Add(entries[i]);
        }
        // Only direct dependants are listed, and each call finds its own in turn. If B and C need
        // A, and C also needs B, removing A lists both; removing B takes C along, and the later
        // call for C finds nothing and returns.
        foreach (var d in dependants) RemoveTechFromQueue(d);
        UpdateAvailableTechs();
    }

    public void RevealResource(HexBonusResource resource)
    {
        // Recorded before the signal goes out, so listeners that look at the model see the
        // resource as revealed.
        stageSixData.bonusResourceRevealed[resource] = true;
        bonusResourceRevealedSignal?.Dispatch(resource);
    }

    // ---- the tree ----------------------------------------------------------------------------

    /// <summary>Builds the tree and the queue's entries from the model.</summary>
    public void OnLoad()
    {
        // A second set-up on a live stage replaces the tree rather than adding another.
        if (techDisplays.Count > 0 || techRows.Count > 0) ClearPanel();
        // The tree comes before the queue entries because CreateTechQueueSelection also marks the
        // matching node as queued. Finished entries are skipped below, as they have no place in
        // the panel.
        BuildTechPanel();
        foreach (var element in stageSixData.techQueue)
            if (!element.finished && HexTech.allTechs.TryGetValue(element.techId, out var tech)) CreateTechQueueSelection(tech);
    }

    public void BuildTechPanel()
    {
        if (techSelectionTransform == null) return;
        var rowTemplate = Template(rowTemplatePath);
        var nodeTemplate = Template(nodeTemplatePath);
        var lineTemplate = Template(lineTemplatePath);
        if (rowTemplate == null || nodeTemplate == null) return;
        var rules = stageRules.StageSixRules;
        // With no technologies at all, min stays above max and the level loop does not run.
        int min = int.MaxValue, max = int.MinValue;
        foreach (var t in HexTech.allTechs.Values)
        {
            min = Math.Min(min, t.techLevel);
            max = Math.Max(max, t.techLevel);
        }
        for (int level = min; level <= max; level++)
        {
            // A row is made only when the first technology of its level turns up, so a gap in the
            // levels leaves no empty row, just the warning below.
            GameObject? row = null;
            foreach (var tech in HexTech.allTechs.Values)
            {
                if (tech.techLevel != level) continue;
                if (row == null)
                {
                    row = Instantiate(rowTemplate, techSelectionTransform);
                    row.SetActive(true);
                    techRows.Add(row);
                }
                var node = Instantiate(nodeTemplate, row.transform).GetComponent<TechSelectionDisplay>()!;
                node.gameObject.SetActive(true);
                node.techId = tech.id;
                node.title = tech.name;
                node.cost = tech.techCost(rules).ToThousandsFormat();
                node.researchable = tech.prereqTechs == null;
                node.completed = false;
                node.visible = false;
                var chosen = tech;
                node.OnClick = () => ClickTechUpgrade(chosen, node);
                node.loader = loader;
                techDisplays[tech.id] = node;
                foreach (var prereq in tech.prereqTechs ?? [])
                {
                    if (lineTemplate == null || techLineTransform == null) break;
                    var line = Instantiate(lineTemplate, techLineTransform);
                    techLines.Add(line);
                    // A line can only be anchored to a node that already exists, so a prerequisite
                    // must sit on a lower level, or earlier in allTechs on the same level.
                    // Otherwise the warning is logged and the line stays unanchored. A line
                    // without a LineAnchorer ends there too.
                    if (techDisplays.TryGetValue(prereq, out var from) && line.GetComponent<LineAnchorer>() is { } anchor)
                    {
                        anchor.start = (RectTransform)from.transform;
                        anchor.end = (RectTransform)node.transform;
                        anchor.relativeTo = techLineTransform;
                    }
                    else Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "Missing tech display prereq {0} when setting up {1}", prereq, tech.name));
                    node.prereqLines.Add(line);
                }
                // Init comes after the lines are added, so they are hidden along with the node,
                // and after OnClick is set, because the button is only wired when there is a
                // handler.
                node.Init();
            }
            if (row == null) Log.Warning("No techs for level: " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    GameObject? Template(string path) => loader != null ? loader.Load<GameObject>(path) : Assets.Load<GameObject>(path);

    /// <summary>Sets every node's state from the model; the order of the passes matters.</summary>
    public void UpdateAvailableTechs()
    {
        if (techDisplays.Count == 0) return;
        var model = stageSixData;
        // The first pass overwrites all four flags from the model, clearing what earlier refreshes
        // opened. The later passes only add to it, so it has to run first.
        foreach (var (id, node) in techDisplays)
        {
            var tech = HexTech.allTechs[id];
            if (model.ResearchedTech(id)) Set(node, true, false, true, false);
            else if (model.InQueue(id)) Set(node, true, false, false, true);
            else
            {
                // A root technology is one whose prereqTechs is null. An empty array does not
                // count, and these passes would never make such a technology researchable.
                bool open = tech.prereqTechs == null;
                Set(node, open, open, false, false);
            }
        }

        // One step ahead: the frontier and whatever waits on it.
        var ahead = new List<HexTech>();
        foreach (var tech in HexTech.allTechs.Values)
        {
            if (tech.prereqTechs == null) continue;
            bool started = false;
            // One completed prerequisite is enough to open a technology; ResearchTech queues the
            // others that are missing.
            foreach (var p in tech.prereqTechs)
                if (techDisplays.TryGetValue(p, out var pn) && pn.completed) { started = true; break; }
            if (!started) continue;
            ahead.Add(tech);
            // With A done in the chain A, B, C, D, this opens B and also C, while D stays closed.
            // Picking C then queues B first. A technology may be listed more than once, which only
            // repeats the same assignments.
            foreach (var next in HexTech.allTechs.Values)
                if (next.prereqTechs != null && Array.IndexOf(next.prereqTechs, tech.id) >= 0) ahead.Add(next);
        }
        foreach (var tech in ahead)
        {
            if (!techDisplays.TryGetValue(tech.id, out var node)) continue;
            node.visible = true;
            if (!model.ResearchedTech(tech.id) && !model.InQueue(tech.id)) node.researchable = true;
        }

        // Everything a shown node needs is shown too.
        var hidden = new List<HexTechId>();
        foreach (var (id, node) in techDisplays)
        {
            if (!node.visible) continue;
            foreach (var p in HexTech.allTechs[id].prereqTechs ?? [])
                if (techDisplays.TryGetValue(p, out var pn) && !pn.visible) hidden.Add(p);
        }
        // An index loop, because the list grows while it is walked: each node shown here may add
        // its own hidden prerequisites. Nodes already visible are skipped, so repeats cost little
        // and the walk ends.
        for (int i = 0; i < hidden.Count; i++)
        {
            if (!techDisplays.TryGetValue(hidden[i], out var node) || node.visible) continue;
            node.visible = true;
            foreach (var p in HexTech.allTechs[hidden[i]].prereqTechs ?? [])
                if (techDisplays.TryGetValue(p, out var pn) && !pn.visible) hidden.Add(p);
        }

        foreach (var row in techRows)
        {
            bool any = false;
            // Inactive children are included, since a row switched off by an earlier refresh must
            // still be able to find its nodes and come back.
            foreach (var node in row.GetComponentsInChildren<TechSelectionDisplay>(true))
                if (node.visible) { any = true; break; }
            row.SetActive(any);
        }
    }

    static void Set(TechSelectionDisplay node, bool visible, bool researchable, bool completed, bool inQueue)
    {
        node.visible = visible;
        node.researchable = researchable;
        node.completed = completed;
        node.inQueue = inQueue;
    }

    // ---- the panel ---------------------------------------------------------------------------

    public void StartResearching()
    {
        // The flags are refreshed before the scroll starts, because the coroutine uses them to
        // find the row to move to.
        UpdateAvailableTechs();
        if (!scrolledToLastTech) StartCoroutine(ScrollToLastResearchedTech());
        panelManager?.SwitchTo(HexPanel.Tech);
    }

    public void EndResearching() => panelManager?.SwitchTo(HexPanel.Map);

    /// <summary>Moves the tree up so the first row with an open, unresearched node is at the top.</summary>
    IEnumerator ScrollToLastResearchedTech()
    {
        // Set before the wait, so opening the panel again in the meantime does not start a second
        // scroll and shift the tree twice.
        scrolledToLastTech = true;
        yield return new WaitForSecondsRealtime(0.1f);
        if (techRows.Count == 0) yield break;
        float rowHeight = ((RectTransform)techRows[0].transform).rect.height;
        // Levels are taken to start at 1 and rows to be equally high. With a height of 120 and the
        // first open node on level 4 the shift is 360; if no node is open, level 1 gives no shift.
        int level = 1;
        foreach (var (id, node) in techDisplays)
            if (node.researchable && node.visible && !node.completed) { level = HexTech.allTechs[id].techLevel; break; }
        var content = scrollView?.content;
        if (content == null) yield break;
        var shift = new Vector2(0f, rowHeight * (level - 1));
        // Both offsets move by the same amount, which shifts the content without changing its
        // size.
        content.offsetMin += shift;
        content.offsetMax += shift;
    }

    public void ClickTechUpgrade(HexTech tech, TechSelectionDisplay display)
    {
        selectedTech = tech;
        ShowDetail();
    }

    public void ShowDetail()
    {
        if (selectedTech == null) return;
        detailOverlay?.SetActive(true);
        if (detailDisplay == null) return;
        var tech = selectedTech;
        detailDisplay.buildId = (int)tech.id;
        detailDisplay.title = tech.name;
        detailDisplay.descrip = tech.descrip;
        detailDisplay.resourceCosts = [new GameResource { type = GameResourceType.Science, amount = tech.techCost(stageRules.StageSixRules) }];
        detailDisplay.iconPaths = tech.iconPaths;
        // Init comes last, once the fields it is to show have been filled in.
        detailDisplay.Init();
    }

    public void HideDetail()
    {
        detailOverlay?.SetActive(false);
        selectedTech = null;
    }

    public void ResearchFromDetail()
    {
        if (selectedTech != null && !stageSixData.ResearchedTech(selectedTech.id)) ResearchTech(selectedTech);
        // Hiding clears selectedTech, so it must follow the research call. The overlay closes even
        // when nothing was queued.
        HideDetail();
    }

    // ---- reset -------------------------------------------------------------------------------

    /// <summary>No technology researched, nothing queued, and the tree gone.</summary>
    public void Reset()
    {
        // New collections replace the old ones, so a reference to the queue taken earlier no
        // longer sees the model's queue. Revealed bonus resources are left as they are.
        stageSixData.techs = new Dictionary<HexTechId, bool>(HexTech.techIdComparer);
        stageSixData.techQueue = new List<TechBuildingData>();
        ClearPanel();
    }

    void ClearPanel()
    {
        techDisplays.Clear();
        buildingPanel?.Clear();
        foreach (var go in techRows) Drop(go);
        foreach (var go in techLines) Drop(go);
        techRows.Clear();
        techLines.Clear();
    }

    static void Drop(GameObject go)
    {
        // Switched off first so that it disappears at once, whenever the destruction itself takes
        // effect.
        go.SetActive(false);
        Destroy(go);
    }
}
