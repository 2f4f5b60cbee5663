using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Research: every frame the head of the research queue gains progress at the civilisation's science rate (all
/// cities' science plus the tribe's best wave); a finished technology is marked researched, its effect runs once
/// and the cities hear of it. Queuing puts missing prerequisites in first. The tree and the queue's entries on
/// screen come with the research panel; the labels, bar and sound here are skipped while unset.
/// </summary>
public class TechManager : InjectedView
{
    public const string pressToResearch = "<- Press button to research";
    public const string scienceLabelName = "totalSciencePerSecond";

    [Inject] public ResourceLoaderService loader = null!;
    [Inject] public HexTechFinishedSignal techFinishedSignal = null!;
    [Inject] public StringChanger stringChanger = null!;
    [Inject] public HexBonusResourceRevealedSignal bonusResourceRevealedSignal = null!;
    [Inject] public StageFiveDataModel stageFiveData = null!;
    [Inject] public StageSixDataModel stageSixData = null!;
    [Inject] public StageRulesService stageRules = null!;
    [Inject] public StageTransitionService stageTransition = null!;
    [Inject] public AudioService audioService = null!;

    public UIText? currentResearching;
    public UIFilledBar? techProgress;
    public UIText? scienceValue;
    public AudioClip? techFinishedClip;

    /// <summary>The stage's live cities; the stage controller hands over its own list.</summary>
    public List<HexCity> cityList = new();
    readonly string scienceFormat = "{0:#,0} + <#" + Colors.goldenHex + ">{1}</color> /s";

    protected override void Update() => ResearchStep(Time.deltaTime);

    /// <summary>One frame of research; frameTime is game time, so research stands still while paused.</summary>
    public void ResearchStep(float frameTime)
    {
        float s = 0f;
        foreach (var city in cityList) s += city.SciencePerSecond;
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
            queue.RemoveAt(0);
            return;
        }
        techProgress?.gameObject.SetActive(true);
        if (head.progress < 1f)
        {
            int cost = tech.techCost(stageRules.StageSixRules);
            head.progress += cost > 0 ? (s + h) * frameTime / cost : (frameTime > 0f ? 1f : 0f);
        }
        if (head.progress >= 1f && !head.finished) TechResearchFinished();
        if (queue.Count > 1 && head.finished) queue.RemoveAt(0);
        if (techProgress != null)
        {
            techProgress.fillAmt = head.progress;
            techProgress.color = head.finished ? Colors.green : Colors.blue;
        }
        if (currentResearching != null) currentResearching.text = tech.name;
    }

    /// <summary>Completes the head of the queue: researched, its effect, the sound, and the cities told.</summary>
    public void TechResearchFinished()
    {
        var head = stageSixData.techQueue[0];
        head.finished = true;
        stageSixData.techs[head.techId] = true;
        var tech = HexTech.allTechs[head.techId];
        tech.onApply?.Invoke(this);
        if (techFinishedClip != null) audioService?.PlaySfx(techFinishedClip, 1f);
        techFinishedSignal?.Dispatch(head.techId);
    }

    /// <summary>Queues a technology after its missing prerequisites, depth first; nothing for one researched or queued.</summary>
    public void ResearchTech(HexTechId id)
    {
        if (stageSixData.ResearchedTech(id) || stageSixData.InQueue(id) || !HexTech.allTechs.ContainsKey(id)) return;
        AddPrereqTechsToQueueRecursively(id);
        AddTechToQueue(id);
    }

    public void AddPrereqTechsToQueueRecursively(HexTechId id)
    {
        if (!HexTech.allTechs.TryGetValue(id, out var tech) || tech.prereqTechs == null) return;
        foreach (var prereq in tech.prereqTechs)
        {
            if (stageSixData.ResearchedTech(prereq) || stageSixData.InQueue(prereq)) continue;
            AddPrereqTechsToQueueRecursively(prereq);
            AddTechToQueue(prereq);
        }
    }

    public void AddTechToQueue(HexTechId id) =>
        stageSixData.techQueue.Add(new TechBuildingData { techId = id, progress = 0f, finished = false });

    public void RevealResource(HexBonusResource resource)
    {
        stageSixData.bonusResourceRevealed[resource] = true;
        bonusResourceRevealedSignal?.Dispatch(resource);
    }

    /// <summary>The model half of a reset: no technology researched, nothing queued.</summary>
    public void Reset()
    {
        stageSixData.techs = new Dictionary<HexTechId, bool>(HexTech.techIdComparer);
        stageSixData.techQueue = new List<TechBuildingData>();
    }
}
