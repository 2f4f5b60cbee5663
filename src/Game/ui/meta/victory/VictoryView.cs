using System.Globalization;
using System.Text;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using Random = SevenAges.Engine.Random;

namespace SevenAges.Game;

/// <summary>The victory screen: the run's statistics, the high-score table once it came, a newsletter sign-up
/// and fireworks that pop as their sparks die.</summary>
public class VictoryView : InjectedView
{
    public const string thankYouText = "Thank you! Check your email to confirm";

    [Inject] public AudioService audioService { get; private set; } = null!;

    public ShinyButton? continueButton;
    public ShinyButton? subscribeButton;
    public UIText? statsDescrip;
    public UIText? rankText;
    public UIText? timeText;
    public InputField? subscribeEmailInput;
    public Fireworks? fireworkParticles;
    public AudioClip? fireworkPopClip;
    /// <summary>Says why the sign-up cannot be used when the newsletter is not configured.</summary>
    public UIText? subscribeUnavailableText;
    /// <summary>The card behind the table, shown with it.</summary>
    public GameObject? highScoreCard;

    int lastParticleCount;

    protected override void Awake()
    {
        base.Awake();
        rankText?.gameObject.SetActive(false);
        timeText?.gameObject.SetActive(false);
        highScoreCard?.SetActive(false);
    }

    protected override void Update()
    {
        if (subscribeButton != null && subscribeEmailInput != null)
        {
            var t = subscribeEmailInput.text;
            subscribeButton.interactable = !string.IsNullOrEmpty(t) && t.Contains('@');
        }
        if (fireworkParticles != null)
        {
            int n = fireworkParticles.particleCount;
            if (n < lastParticleCount) audioService?.PlaySfx(fireworkPopClip ??= VictorySounds.fireworkPop, Random.Range(0.9f, 1.1f));
            lastParticleCount = n;
        }
    }

    /// <summary>Fills the table: ranks and times in the order received, the player's own row highlighted.</summary>
    public void SetHighScoreData(IReadOnlyList<HighScoreData> rows, string deviceId)
    {
        if (rankText == null || timeText == null) return;
        var ranks = new StringBuilder("<u>Rank</u>\n");
        var times = new StringBuilder("<u>Time</u>\n");
        string open = "<#" + Colors.orangeText.ToHex() + ">";
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i > 0) { ranks.Append('\n'); times.Append('\n'); }
            bool mine = row.playerId == deviceId;
            string rank = RichTextEscape.Escape(row.rank, 12);
            string time = FormatTime(row.time);
            if (mine) { rank = open + rank + "</color>"; time = open + time + "</color>"; }
            ranks.Append(rank);
            times.Append(time);
        }
        rankText.text = ranks.ToString();
        timeText.text = times.ToString();
        rankText.gameObject.SetActive(true);
        timeText.gameObject.SetActive(true);
        highScoreCard?.SetActive(true);
    }

    /// <summary>hh:mm:ss, with the days and a point before it from one day on; milliseconds dropped.</summary>
    public static string FormatTime(HighScoreTime t)
    {
        long total = Math.Clamp((long)t.hours * 3600 + (long)t.minutes * 60 + t.seconds, 0, 999L * 86400);
        long days = total / 86400, h = total / 3600 % 24, m = total / 60 % 60, s = total % 60;
        var inv = CultureInfo.InvariantCulture;
        string hms = h.ToString("00", inv) + ":" + m.ToString("00", inv) + ":" + s.ToString("00", inv);
        return days > 0 ? days.ToString(inv) + "." + hms : hms;
    }
}
