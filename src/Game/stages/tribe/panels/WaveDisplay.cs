/*
 * Keeps a row of wave entries whose numbers run on from the last completed wave. Init builds the
 * row, PlayNextWave adds one entry's stride to the distance still to travel, and Update moves the
 * entries until that distance is used up. The array never shifts: frontWaveIdx marks the leftmost
 * entry, and an entry that has scrolled out is renumbered and put behind the last one. Init must
 * have filled the array before Update has anything to move.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tribe;

/// <summary>
/// The strip of the next eight waves, each with its number, kind and colour. Rebuilt on load and on every reset;
/// otherwise it only scrolls one entry per started wave over that wave's spawn time, reusing its entries in a ring.
/// </summary>
public class WaveDisplay : InjectedView
{
    public GameObject? waveIndicatorTemplate;
    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public StageFiveDataModel? stageFiveData { get; private set; }
    [Inject] public MetaGameDataModel? metaGameData { get; private set; }
    [Inject] public GameLoadedSignal? gameLoadedSignal { get; private set; }
    [Inject] public ResourceLoaderService? loader { get; private set; }
    public ClickWaveIndicatorCb? OnClickWaveIndicator;
    public RectTransform? displayTransform;
    public const int numWaveIndicators = 8;
    public readonly WaveIndicator[] waveIndicators = new WaveIndicator[numWaveIndicators];
    public const float displayMargin = 6.5f;

    float indicatorWidth, totalIndicatorWidth, timeAccum, waveTime;
    bool playing;
    int frontWaveIdx;
    float destinationOffset, accumulatedMovementWhilePlaying;

    public bool isPlaying => playing;
    /// <summary>
    /// Gives 0 while the array is still empty, that is, before Init has built the entries.
    /// </summary>
    public int frontWaveNumber => waveIndicators[frontWaveIdx]?.waveNumber ?? 0;

    protected override void Awake()
    {
        base.Awake();
        Listen(gameLoadedSignal, OnLoad);
    }

    public void OnLoad() => Init();

    public void Init()
    {
        if (displayTransform == null || waveIndicatorTemplate == null || stageFiveData == null) return;
        // ToList takes a snapshot, so destroying children cannot disturb the enumeration.
        // Everything under displayTransform goes, so nothing but entries should be parented there.
        foreach (var child in displayTransform.Children.ToList()) EngineObject.Destroy(child.gameObject);
        destinationOffset = accumulatedMovementWhilePlaying = 0f;
        frontWaveIdx = 0;
        timeAccum = waveTime = 0f;
        playing = false;
        // A negative width means not measured yet; the first entry sets it. With the 92 wide
        // template the stride becomes 92 + 6.5 = 98.5.
        indicatorWidth = -1f;
        for (int k = 0; k < numWaveIndicators; k++)
        {
            var go = EngineObject.Instantiate(waveIndicatorTemplate, displayTransform);
            var parts = go.GetComponent<WaveIndicatorParts>();
            var wi = new WaveIndicator
            {
                indicatorObject = go,
                indicatorRect = go.transform as RectTransform,
                background = parts?.background,
                button = parts?.button,
                waveNumberText = parts?.waveNumberText,
                waveTypeText = parts?.waveTypeText,
                waveNumber = stageFiveData.lastCompletedWave + k + 1,
            };
            waveIndicators[k] = wi;
            if (indicatorWidth < 0f)
            {
                indicatorWidth = wi.indicatorRect?.sizeDelta.X ?? 100f;
                totalIndicatorWidth = indicatorWidth + displayMargin;
            }
            UpdateWaveIndicator(wi);
            // The listener captures the entry, not its number, so a recycled entry reports its new
            // wave without being wired again.
            wi.button?.onClick.AddListener(() => ClickWaveIndicator(wi));
            if (wi.indicatorRect != null) wi.indicatorRect.anchoredPosition = new Vector2(totalIndicatorWidth * k, 0f);
        }
    }

    public void UpdateWaveIndicator(WaveIndicator wi)
    {
        if (stageRules == null) return;
        uint v = metaGameData?.victoryCount ?? 0;
        var type = stageRules.GetStageFiveRules(wi.waveNumber, v).creepType;
        // For a boss wave the label still says Boss, while the colour comes from the stats of its
        // subtype.
        var kind = type == TdCreepType.Boss ? TdCreep.GetBossSubType(wi.waveNumber, v, stageRules) : type;
        if (wi.waveNumberText != null) wi.waveNumberText.text = wi.waveNumber.ToString(CultureInfo.InvariantCulture);
        if (wi.waveTypeText != null) wi.waveTypeText.text = type.ToString();
        TribeRecords.Ensure();
        var stats = loader?.Load<TdCreepStats>(StageFiveManager.GetCreepStatsPath(kind));
        if (wi.background != null && stats != null) wi.background.color = stats.color.DesaturateColor(0.1f);
    }

    public void ClickWaveIndicator(WaveIndicator wi)
    {
        if (wi.waveNumber != 0) OnClickWaveIndicator?.Invoke(wi.waveNumber);
    }

    public void PlayNextWave(float waveTime)
    {
        this.waveTime = waveTime;
        timeAccum = 0f;
        playing = true;
        // Added rather than assigned, so a wave started before the last scroll has ended keeps the
        // unfinished distance.
        destinationOffset += totalIndicatorWidth;
    }

    protected override void Update()
    {
        if (!playing || waveIndicators[0] == null) return;
        timeAccum += Time.deltaTime;
        // More than one stride left means the strip lags behind, so it catches up at 6 units a
        // frame. Otherwise one stride is spread over waveTime: 98.5 units in 20 seconds is about
        // 4.9 a second. Without a positive waveTime the whole rest is covered in one frame.
        float step = destinationOffset > totalIndicatorWidth ? 6f
            : waveTime > 0f ? totalIndicatorWidth / waveTime * Time.deltaTime : destinationOffset;
        foreach (var wi in waveIndicators)
            if (wi.indicatorRect != null) wi.indicatorRect.anchoredPosition -= new Vector2(step, 0f);
        destinationOffset -= step;
        accumulatedMovementWhilePlaying += step;
        // With the front at index 0 showing wave 5, index 7 shows wave 12; entry 0 becomes wave
        // 13, moves one stride right of entry 7, and index 1 is the new front.
        if (accumulatedMovementWhilePlaying > totalIndicatorWidth)
        {
            var front = waveIndicators[frontWaveIdx];
            var last = waveIndicators[(frontWaveIdx + numWaveIndicators - 1) % numWaveIndicators];
            front.waveNumber = last.waveNumber + 1;
            UpdateWaveIndicator(front);
            if (front.indicatorRect != null && last.indicatorRect != null)
                front.indicatorRect.anchoredPosition = last.indicatorRect.anchoredPosition + new Vector2(totalIndicatorWidth, 0f);
            accumulatedMovementWhilePlaying = 0f;
            frontWaveIdx = (frontWaveIdx + 1) % numWaveIndicators;
        }
        // An overshoot stays in destinationOffset as a small negative value, which the next
        // PlayNextWave makes up for.
        if (destinationOffset <= 0f) playing = false;
    }
}
