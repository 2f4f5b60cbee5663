using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Atoms;

/// <summary>
/// Stage 1's cannon: aims at the pointer, charges while the button is held (when the rules allow charges)
/// and fires an atom of charges + 1 protons on release, once the cooldown has passed. Created: remembers its
/// resting place for the recoil.
/// </summary>
public class AtomShooter : InjectedView
{
    [Inject] public InputService? input { get; private set; }
    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }
    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public CameraService? cameraService { get; private set; }

    public float shootSpeed = 200f;
    public float chargeUpTime = 0.5f;
    public float moveBackAmount = 0.25f;
    public float moveBackAnimTime = 0.25f;
    public GameObject? shootingAmmo;
    public Transform? shotParent;
    public Transform? shootPoint;
    public AudioIntroLooper? chargeUpLooper;
    public ParticleSystem? shootParticles;
    public AudioClip? shootSound;
    public GameObject[] chargeLines = [];
    public int charges;
    public float chargeAccum;
    public float cooldownTimer;
    Vector3 startPostition;

    protected override void Awake()
    {
        base.Awake();
        startPostition = transform.localPosition;
    }

    protected override void Update()
    {
        if (input == null) return;
        var rules = stageRules?.StageOneRules ?? StageOneRulesProps.Build(0, 0);
        var cam = cameraService?.Cam;
        // Until the window reports a pointer it reads as the corner, and the cannon would turn to it for a frame.
        if (cam != null && input.pointerKnown)
        {
            var from = cam.WorldToScreenPoint(transform.position);
            var to = input.pointerPosition;
            float dx = to.X - from.X, dy = to.Y - from.Y;
            // The pointer right on the cannon leaves its aim as it was.
            if (dx != 0f || dy != 0f) transform.angle = MathF.Atan2(dy, dx) * Mathf.Rad2Deg;
        }

        if (chargeUpLooper != null && chargeUpLooper.gameObject.activeSelf != rules.maxChargeUp > 0)
            chargeUpLooper.gameObject.SetActive(rules.maxChargeUp > 0);
        if (rules.maxChargeUp > 0 && input.ButtonIsDown(InputService.defaultButton, true))
        {
            chargeAccum += Time.deltaTime;
            if (chargeUpLooper != null && !chargeUpLooper.Playing) chargeUpLooper.Play();
            if (chargeAccum >= chargeUpTime)
            {
                int before = charges;
                charges = Math.Min(charges + 1, rules.maxChargeUp);
                if (charges != before) Haptics.SoftImpact();
                chargeAccum = 0f;
            }
        }
        else if (chargeUpLooper != null && chargeUpLooper.Playing) chargeUpLooper.Stop();

        for (int i = 0; i < chargeLines.Length; i++)
            if (chargeLines[i] != null && chargeLines[i].activeSelf != i < charges) chargeLines[i].SetActive(i < charges);

        cooldownTimer += Time.deltaTime;
        if (input.GetButtonUp(InputService.defaultButton, true) && cooldownTimer >= rules.shootCooldown)
        {
            cooldownTimer = 0f;
            Shoot();
        }
    }

    /// <summary>Where a shot goes: towards the pointer, or along the barrel when the pointer is right on the cannon.</summary>
    public Vector2 ShotDirection()
    {
        var from = transform.position;
        var d = (input?.pointerWorldPosition ?? Vector2.Zero) - new Vector2(from.X, from.Y);
        if (d.LengthSquared() > 1e-12f) return Vector2.Normalize(d);
        var r = transform.right;
        return Mathf.SafeNormalize(new Vector2(r.X, r.Y));
    }

    public void Shoot()
    {
        if (shootingAmmo == null || objectPool == null) return;
        var at = shootPoint != null ? shootPoint.position : transform.position;
        var local = shotParent != null ? shotParent.InverseTransformPoint(at) : at;
        var atom = objectPool.Spawn(shootingAmmo, shotParent, new Vector3(local.X, local.Y, 0f), Quaternion.Identity).GetComponent<Atom>();
        var d = ShotDirection();
        if (atom != null)
        {
            atom.size = charges + 1;
            if (atom.rb != null) atom.rb.velocity = d * shootSpeed;
        }
        charges = 0;
        chargeAccum = 0f;

        Tween.Cancel(transform);
        float t = moveBackAnimTime;
        var back = startPostition - new Vector3(d * moveBackAmount, 0f);
        Tween.MoveLocal(transform, back, t * 0.25f).SetEase(Ease.OutCirc)
            .OnComplete(() => Tween.MoveLocal(transform, startPostition, t * 0.75f).SetEase(Ease.InOutCubic));

        shootParticles?.Emit(8);
        Haptics.LightImpact();
        audioService?.PlaySfx(shootSound, 1f);
        chargeUpLooper?.Stop();
    }
}
