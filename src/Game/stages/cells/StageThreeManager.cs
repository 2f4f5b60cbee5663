/*
 * Keeps score for the rhythm stage and steers its BeatManager. Awake subscribes to the signals;
 * Init clears the counters and starts a song; OnBeatHit then updates combo, hit ratio and life
 * points until OnSongFinished compares the ratio with scoreMinimum. A pass moves the saved song
 * index on and shows the next-song button, while a failure leaves the index alone and shows the
 * retry button, which leads back to Init. Counters live only in this object, whereas life points,
 * lives earned and bonus flags are kept in the injected data models.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Cells;

/// <summary>
/// Stage 3's manager and scorekeeper. Starts, pauses and cleans up the rhythm engine as the shell moves
/// between stages; turns every beat result into a sound, a combo, floating points and the song's hit ratio;
/// at a song's end shows the result and either unlocks the next sub-stage or offers the song again; once
/// stage 4 is unlocked turns points into creature lives; and turns stage 2's progress into bonus beat types.
/// </summary>
public class StageThreeManager : InjectedView, IStageManager
{
    public GameObject? lifeAccumDisplay;
    public UIFilledBar? lifeProgressBar;
    public UIText? comboText, finishedText;
    public ShinyButton? tryAgainButton, nextSongButton;
    /// <summary>The hit ratio that passes a song.</summary>
    public float scoreMinimum = 0.7f;
    public BeatManager? beatManager;
    public AudioClip? beatHitClip, beatMissedClip, gainLifeClip;

    [Inject] public StageTransitionService? stageTransition { get; private set; }
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public StageThreeDataModel stageThreeData { get; private set; } = null!;
    [Inject] public StageFourDataModel stageFourData { get; private set; } = null!;
    [Inject] public BeatHitSignal? beatHitSignal { get; private set; }
    [Inject] public SongFinishedSignal? songFinishedSignal { get; private set; }
    [Inject] public BeatTutorialFinishedSignal? beatTutorialFinishedSignal { get; private set; }
    [Inject] public BeatTypeUnlockedSignal? beatTypeUnlockedSignal { get; private set; }
    [Inject] public SubStageUnlockedSignal? subStageUnlockedSignal { get; private set; }
    [Inject] public FloatingText? floatingNumbers { get; private set; }
    [Inject] public StringChanger? stringChanger { get; private set; }
    [Inject] public AudioService? audioService { get; private set; }

    public const string gotAHeartPath = "Archetypes/3/GotAHeart";
    /// <summary>
    /// Starts at 1 although nothing is judged yet, which is why OnSongFinished has to check for an
    /// empty song itself.
    /// </summary>
    float hitScore = 1f;
    int numHits, numMisses, comboCount;
    Color scoreNumberColor = Color.white;
    bool buttonsWired;

    public float HitScore => hitScore;
    public int NumHits => numHits;
    public int NumMisses => numMisses;
    public int ComboCount => comboCount;

    /// <summary>
    /// The array is indexed by stage number, so stage 4 needs at least five entries; a null or
    /// shorter array reads as not unlocked.
    /// </summary>
    public bool gainingCreatureLives => stageData.stagesUnlocked is { Length: >= 5 } u && u[4];

    /// <summary>
    /// Depends on livesEarned, so the price changes as soon as a life is counted. With a minimum of
    /// 3000, a maximum of 60000 and 30 steps, the first life costs 3000 and the second 4900.
    /// </summary>
    public int scoreForALife => stageRules.StageThreeRules.ScoreForALife(stageThreeData.livesEarned);

    protected override void Awake()
    {
        base.Awake();
        Listen(beatHitSignal, OnBeatHit);
        Listen(subStageUnlockedSignal, OnSubStageUnlocked);
        Listen(songFinishedSignal, OnSongFinished);
        Listen(beatTutorialFinishedSignal, OnTutorialFinished);
        scoreNumberColor = PaletteLibrary.Find("UI")?.GetColor("DarkPurplePrimary") ?? Color.white;
        WireButtons();
    }

    /// <summary>The scene hands the buttons over after the manager woke; hook them once they are there.</summary>
    public void WireButtons()
    {
        // Called from both Awake and Init. It does nothing until both buttons exist, and the flag
        // keeps a later call from adding the listeners twice.
        if (buttonsWired || tryAgainButton == null || nextSongButton == null) return;
        buttonsWired = true;
        Listen(tryAgainButton.onClick, ClickTryAgainButton);
        nextSongButton.onClick.AddListener(OnNextSongButtonClick);
    }

    public void Init(bool isInitialCall)
    {
        WireButtons();
        HideFinishedScreen();
        // The counters are cleared before the engine starts, so results of the new song are not
        // added to those of the last.
        comboCount = numHits = numMisses = 0;
        hitScore = 1f;
        beatManager?.Init();
        beatManager?.Play(!isInitialCall);
    }

    /// <summary>
    /// Resumes play without touching the counters, so unlike Init it keeps the combo and ratio
    /// reached so far.
    /// </summary>
    public void OnTransitionTo(StageTransitionData data)
    {
        beatManager?.Play(false);
        if (finishedText != null && finishedText.gameObject.activeSelf) HideFinishedScreen();
    }

    public void OnTransitionAway(bool toMenu) => beatManager?.Pause();

    public void Cleanup() => beatManager?.Cleanup();

    void HideFinishedScreen()
    {
        finishedText?.gameObject.SetActive(false);
        tryAgainButton?.gameObject.SetActive(false);
        nextSongButton?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (lifeAccumDisplay != null)
        {
            bool gaining = gainingCreatureLives;
            if (lifeAccumDisplay.activeSelf != gaining) lifeAccumDisplay.SetActive(gaining);
            if (gaining && lifeProgressBar != null)
            {
                int cost = scoreForALife;
                if (lifeProgressBar.labelText != null)
                    stringChanger?.UpdateString(lifeProgressBar.labelText, "StageThreeLives", stageThreeData.creatureLifeAccum, "{0}/{1}", stageThreeData.creatureLifeAccum, cost);
                // The share of the next life already earned: 1500 points at a cost of 3000 fill
                // half the bar. A cost of zero or less leaves it empty instead of dividing by it.
                lifeProgressBar.fillAmt = cost > 0 ? stageThreeData.creatureLifeAccum / (float)cost : 0f;
            }
        }
        if (comboText != null) stringChanger?.UpdateString(comboText, "StageThreeCombo", comboCount, "{0}x", "");
    }

    public void OnBeatHit(BeatHitData data)
    {
        audioService?.PlaySfx(data.hit ? beatHitClip : beatMissedClip, 1f);
        // Tutorial results make their sound but touch neither the score nor the combo.
        if (beatManager != null && beatManager.inTutorial) return;
        if (data.hit)
        {
            numHits++;
            comboCount++;
            // The combo already includes this hit, so the first is worth its plain score. A bonus
            // slide with baseScore 4 as third hit in a row gives 3 * 2 * 4 = 24.
            int points = comboCount * (data.beat?.bonus == true ? 2 : 1) * data.baseScore;
            if (data.beat != null)
                floatingNumbers?.CreateNumber(data.beat.transform.position, data.beat.bonus ? Colors.golden : scoreNumberColor, "+", points);
            if (gainingCreatureLives)
            {
                stageThreeData.creatureLifeAccum += points;
                // A hit earns at most one life; points left over stay in the accumulator and are
                // compared again at the next hit.
                if (stageThreeData.creatureLifeAccum >= scoreForALife) EarnALife();
            }
        }
        else
        {
            comboCount = 0;
            numMisses++;
        }
        // One of the two counters has just grown, so the divisor is at least 1. Seven hits and
        // three misses give 0.7.
        hitScore = numHits / (float)(numHits + numMisses);
    }

    void EarnALife()
    {
        // The cost must be taken off before livesEarned rises, since scoreForALife reads it. At
        // 3100 points and a cost of 3000, 100 remain; in the other order the dearer next price
        // would be subtracted.
        stageThreeData.creatureLifeAccum -= scoreForALife;
        stageFourData.creatureLives += 1;
        stageThreeData.livesEarned += 1;
        if (lifeAccumDisplay != null)
            floatingNumbers?.Create(new Vector3(5f, -100f, 0f), null, lifeAccumDisplay.transform, null, templatePath: gotAHeartPath);
        audioService?.PlaySfx(gainLifeClip, 1f);
    }

    public void OnSongFinished(SongTemplate song)
    {
        // A song that ended with nothing judged was not heard (no device, no clip): it does not pass.
        if (numHits + numMisses == 0)
        {
            Log.Error("Song ended before any beat was judged");
            hitScore = 0f;
        }
        // Reaching the minimum exactly is a pass.
        if (hitScore >= scoreMinimum)
        {
            stageTransition?.UnlockNextSubStage(stageData.activeStage);
            int total = beatManager?.totalSongCount ?? 0;
            stageThreeData.songIndex += 1;
            // After the last song play wraps to index 1, not 0, so the first song is left out of
            // later rounds: with 5 songs, index 4 is followed by 1.
            if (stageThreeData.songIndex >= total) stageThreeData.songIndex = 1;
            nextSongButton?.gameObject.SetActive(true);
        }
        else tryAgainButton?.gameObject.SetActive(true);
        ShowFinishedText(hitScore);
    }

    /// <summary>The result line for a hit ratio.</summary>
    public static string FinishedText(float ratio)
    {
        // The percentage is rounded but the steps below compare the raw ratio, so 0.698 reads "70%
        // So Close...". The steps run from high to low and the first match wins, so their order
        // matters. They are fixed numbers and do not follow scoreMinimum.
        string pct = ratio.ToString("0%", CultureInfo.InvariantCulture);
        if (ratio == 1f) return "100% Perfect!";
        if (ratio > 0.95f) return pct + " Wow!";
        if (ratio > 0.9f) return pct + " Great Job!";
        if (ratio > 0.8f) return pct + " Nice!";
        if (ratio > 0.75f) return pct + " Decent!";
        if (ratio >= 0.7f) return pct + " Just Made It!";
        if (ratio > 0.6f) return pct + " So Close...";
        return pct + " Practice Makes Perfect";
    }

    void ShowFinishedText(float ratio)
    {
        if (finishedText == null) return;
        finishedText.gameObject.SetActive(true);
        finishedText.text = FinishedText(ratio);
        var t = finishedText.transform;
        // A tween left from an earlier result would fight the new one, so it is cancelled before
        // scale and angle are reset.
        Tween.Cancel(t);
        t.localScale = Vector3.Zero;
        t.localAngle = 0f;
        Tween.Scale(t, Vector3.One, 1f).SetEase(Ease.OutBack);
        // 728 degrees is two full turns plus 8, so the text comes to rest slightly tilted.
        Tween.RotateZ(t, 728f, 1f).SetEase(Ease.OutBack);
    }

    public void OnSubStageUnlocked(StageUnlockedData data)
    {
        if (data == null || data.stage != 2) return;
        var thresholds = stageRules.StageThreeRules.beatUnlockStage2Substage;
        foreach (var kv in stageThreeData.beatData)
        {
            // The threshold must be exceeded, not just met: if a type needs 8, sub-stage 9 unlocks
            // it. Types that already have the bonus are skipped, so each is announced only when it
            // changes.
            if (kv.Value.bonus || !thresholds.TryGetValue(kv.Key, out int needed) || !(needed < data.subStage)) continue;
            Log.Info("Unlocked bonus for " + kv.Key);
            // Changes the record and not the dictionary, so the loop over beatData stays valid.
            kv.Value.bonus = true;
            beatTypeUnlockedSignal?.Dispatch(kv.Key);
        }
    }

    void OnTutorialFinished(BeatTutorialData data)
    {
        // The engine rests for a second between the tutorial and the song.
        beatManager?.Pause();
        StartCoroutine(PlayOnAfter(1f));
    }

    IEnumerator PlayOnAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Left for another stage meanwhile: its music plays on, and coming back offers the next song.
        if (stageData.activeStage == 3) beatManager?.Play(false);
    }

    /// <summary>
    /// A failed song leaves songIndex unchanged, so this starts the same one with fresh counters.
    /// </summary>
    public void ClickTryAgainButton() => Init(false);

    /// <summary>
    /// Re-enters the current stage through the transition service; OnSongFinished has already moved
    /// songIndex on.
    /// </summary>
    public void OnNextSongButtonClick() => stageTransition?.TransitionTo(stageData.activeStage, false);
}
