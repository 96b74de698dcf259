using Kovra.Base;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

/// <summary>
/// A flying blade or bullet of the hero, an enemy or a boss. A shooter takes a pooled copy, places it at its
/// attack point with its own rotation, activates it and calls <see cref="FireProjectile"/>; the projectile flies
/// along its right axis and on contact hurts an enemy or the hero, or breaks on ground, objects, shields and
/// spikes. A hero's blade met by a shield can be turned back at the hero (<see cref="BackDamage"/>).
/// </summary>
public class Projectile : MonoBehaviour
{
    /// <summary>The collision layer of blades and bullets.</summary>
    public const int Layer = 12;
    public const int GroundLayerA = 6, GroundLayerB = 16, GroundLayerC = 18, EnemyLayer = 9, HeroHitLayer = 10;

    /// <summary>One blade kind's flight data.</summary>
    public class ShurikenData
    {
        /// <summary>The look drawn for the blade (the blade table's star of that kind).</summary>
        public WeaponType Sprite;
        /// <summary>Start colour of the trail.</summary>
        public Color Color = Color.White;
        public int ATK = 1;
        /// <summary>Percent added to the critical roll.</summary>
        public float CriticalRate;
    }

    public float _speed = 16f;
    public int _damage = 1;
    public float gravity;
    /// <summary>Coating effect object per element.</summary>
    public Dictionary<DamageType, GameObject> dictFxProjectile = new();
    /// <summary>Blade data per kind; filled from the blade table when left empty.</summary>
    public Dictionary<WeaponType, ShurikenData> dictShuriken = new();
    public ShapeRenderer? image;
    public List<TrailRenderer> trails = new();
    public RotationBullet? rotationBullet;
    public Rigidbody2D? _rb;
    public Collider2D? _cl;
    public bool _hasHitGround;
    public DamageType _damageType;
    public WeaponType _weaponType;
    public bool _hadDeactive;
    public Transform? damagePosition;
    public float timerDestroy = 0.6f;
    public float timerDisable = 0.6f;
    public bool _isPlayerBullet;
    public int currentTrail;
    public Vector3 modifyVfxPos = new(0.25f, 0, 0);
    public ParticleSystem? grease;
    public readonly List<ParticleSystem> greaseChild = new();

    private TweenHandle _tween, _tween1;
    private Action? _deactivate;
    private WeaponType _drawnLook = (WeaponType)(-1);

    public bool IsPlayerBullet => _isPlayerBullet;
    public int Damage => _damage;
    public DamageType DamageType => _damageType;
    public WeaponType WeaponType => _weaponType;
    public int CurrentTrail => currentTrail;
    public float Speed => _speed;

    /// <summary>Whether the projectile carries a coating.</summary>
    public bool HadGrease() => _damageType != DamageType.None;

    protected override void Awake()
    {
        if (dictShuriken.Count == 0)
            foreach (var kind in Enum.GetValues<WeaponType>()) dictShuriken[kind] = BladeTable.Blade(kind);
    }

    protected override void Start()
    {
        _rb ??= GetComponent<Rigidbody2D>();
        if (_rb is not null)
        {
            _rb.gravityScale = 0;
            if (!_hadDeactive && _speed > 0 && _rb.velocity == Vector2.Zero) _rb.velocity = Right() * _speed;
        }
        _cl ??= GetComponent<Collider2D>();
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        if (trails.Count >= 2 && currentTrail < trails.Count && trails[currentTrail] is { } t && t.gameObject.activeSelf)
            t.gameObject.SetActive(false);
    }

    private Vector2 Right() { var r = transform.right; return new Vector2(r.X, r.Y); }

    // ---- launching -----------------------------------------------------------------------------------

    /// <summary>Launches the projectile along its right axis as the shooter placed it.</summary>
    public void FireProjectile(float speed, float damage, bool isPlayer, DamageType damageType, WeaponType weaponType)
    {
        _rb ??= GetComponent<Rigidbody2D>();
        _cl ??= GetComponent<Collider2D>();
        _isPlayerBullet = isPlayer;
        _speed = speed;
        _damage = (int)damage;
        _tween.Kill();
        _tween1.Kill();
        _hadDeactive = false;
        _hasHitGround = false;
        _lowMet = null;   // a blade from the pool meets every low enemy afresh

        if (isPlayer)
        {
            var hero = Kovra.Player.Player.Instance;
            if (hero is not null) transform.eulerAngles = hero.transform.eulerAngles;
            if (rotationBullet is not null)
            {
                if (weaponType != WeaponType.None) rotationBullet.enabled = true;
                else
                {
                    rotationBullet.enabled = false;
                    var spin = rotationBullet.transform;
                    spin.localRotationZ = 0;
                    int facing = hero?.Core?._movement?.FacingDirection ?? 1;
                    spin.localMirrored = facing < 0;
                }
            }
            if (dictFxProjectile.TryGetValue(_damageType, out var oldFx) && oldFx is not null) oldFx.SetActive(false);
            if (dictFxProjectile.TryGetValue(damageType, out var newFx) && newFx is not null) newFx.SetActive(true);

            if (trails.Count >= 2)
            {
                int use = currentTrail == 1 ? 0 : 1;
                currentTrail = use;
                if (trails[use] is { } trail) { trail.Clear(); trail.gameObject.SetActive(true); }
            }
            if (dictShuriken.TryGetValue(weaponType, out var data) && data is not null)
            {
                DrawLook(data.Sprite);
                _damage = data.ATK;
                if (currentTrail < trails.Count && trails[currentTrail] is { } trail)
                {
                    trail.startColor = data.Color;
                    trail.endColor = new Color(data.Color.R, data.Color.G, data.Color.B, (byte)0);
                }
                _weaponType = weaponType;
            }
            if (damageType != DamageType.None)
            {
                grease = GetComponentInChildren<ParticleSystem>(true);
                greaseChild.Clear();
                if (grease is not null)
                {
                    grease.gameObject.GetComponentsInChildren(greaseChild, true);
                    var colour = BladeTable.Coating(damageType);
                    for (int i = 0; i < greaseChild.Count; i++)
                    {
                        greaseChild[i].transform.localScale = Vector3.One;
                        greaseChild[i].startColor = colour;
                    }
                }
            }
        }

        if (_cl is not null) _cl.enabled = true;
        transform.localScale = Vector3.One;
        _damageType = damageType;
        if (_rb is not null)
        {
            _rb.gravityScale = 0;
            _rb.velocity = Right() * speed;
        }
        _tween = Tweens.Delay(timerDestroy, _deactivate ??= Deactivate).Bind(this);
    }

    private void DrawLook(WeaponType look)
    {
        if (image is null || look == _drawnLook) return;
        _drawnLook = look;
        BladeTable.DrawBlade(image, look);
    }

    private void Deactivate() { if (!IsDestroyed) gameObject.SetActive(false); }

    // ---- contacts ----------------------------------------------------------------------------------------

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isPlayerBullet && _hadDeactive) return;
        var go = other.gameObject;
        int layer = go.layer;

        if (layer == GroundLayerA || layer == GroundLayerB || layer == GroundLayerC)
        {
            if (_hasHitGround) return;
            _hasHitGround = true;
            if (_rb is not null) { _rb.gravityScale = 0; _rb.velocity = Vector2.Zero; }
            GroundPartical();
            DeActiveBullet();
        }
        else if (layer == EnemyLayer && _isPlayerBullet)
        {
            var enemy = other.GetComponentInParent<EnemyBase>(true);
            if (enemy is not null && !HitEnemy(enemy)) return;
        }
        else if (layer == HeroHitLayer && !_isPlayerBullet)
        {
            if (Kovra.Player.Player.Instance is { IsInvi: false } hero)
            {
                hero.TakeDamage(_damage, false, 0f, DamageType.None, false);
                DeActiveBullet();
            }
        }
        else if (_isPlayerBullet && (other.CompareTag("ObjectHitParticle") || other.CompareTag("EnemySpike")))
        {
            HitParticleWithObjects();
            DeActiveBullet();
            HeroSounds.Play(AudioClipType.HitToObject);
        }

        if (_isPlayerBullet && other.CompareTag("Shield"))
        {
            HitParticleWithObjects();
            DeActiveBullet();
            HeroSounds.Play(AudioClipType.HitToShield);
        }
        else if (!_isPlayerBullet && other.CompareTag("EnemySpike"))
        {
            HitParticleWithObjects();
            DeActiveBullet();
            HeroSounds.Play(AudioClipType.HitToObject);
        }
    }

    /// <summary>
    /// How far below its centre a hero's blade still meets a low enemy. The hand throws at chest height, over the back
    /// of a wolf standing on the same ground; the blade's own trigger meets every enemy that stands as tall as it
    /// flies, and this reach the ones whose body lies wholly under it (down to about knee height over flat ground).
    /// </summary>
    public const float LowReach = 0.86f;
    private static readonly Collider2D[] s_below = new Collider2D[8];
    private EnemyBase? _lowMet;

    protected override void FixedUpdate()
    {
        if (!_isPlayerBullet || _hadDeactive || _hasHitGround || _cl is not { enabled: true } own) return;
        var b = own.bounds;
        float top = b.Min.Y, bottom = b.center.Y - LowReach;
        if (top <= bottom) return;
        int n = Physics2D.OverlapBoxNonAlloc(new Vector2(b.center.X, (top + bottom) / 2), new Vector2(b.size.X, top - bottom), 0f, s_below, 1 << EnemyLayer);
        for (int i = 0; i < n; i++)
        {
            var other = s_below[i];
            s_below[i] = null!;
            // one the blade's own trigger can meet is left to it; a boss (the alpha wolf too) is met as it stands, so
            // no low part of a boss's fight (an oni's strike area) starts taking blades
            if (other is null || other.bounds.Max.Y >= top) continue;
            if (other.GetComponentInParent<EnemyBase>(true) is not { } enemy || enemy.EnemyConfig is { isBoss: true }) continue;
            // as with the trigger, an enemy is met once as the blade passes: one that refused the hit (struck a
            // moment ago) is not tried again every step until it takes it
            if (ReferenceEquals(enemy, _lowMet)) continue;
            _lowMet = enemy;
            HitEnemy(enemy);
            if (_hadDeactive) { ClearBelow(i + 1, n); return; }
        }
    }

    private static void ClearBelow(int from, int to) { for (int i = from; i < to; i++) s_below[i] = null!; }

    /// <summary>
    /// A hero's blade reaching an enemy; false when the contact is to be ignored altogether (an uncoated blade
    /// against the skeleton that only coatings hurt).
    /// </summary>
    private bool HitEnemy(EnemyBase enemy)
    {
        var config = enemy.EnemyConfig;
        int damage = HitDamage(_damage, config?.Weaks, _damageType, enemy.enemyType);
        if (damage < 0) return false;
        float critical = dictShuriken.TryGetValue(_weaponType, out var data) && data is not null ? data.CriticalRate : 0f;
        enemy.GetDamage(damage, critical, _damageType, true, _onEnemyAccepted ??= OnEnemyAccepted);
        return true;
    }

    private Action? _onEnemyAccepted;
    private void OnEnemyAccepted()
    {
        DeActiveBullet();
        HitParticleWithEnemy(false);
    }

    /// <summary>
    /// The damage of one blade hit: the blade's own damage, doubled for the first weakness named like its coating
    /// (four times for a holy blade against the great skeleton); −1 when the great skeleton ignores an uncoated
    /// blade. The blade keeps its own damage for its next hit.
    /// </summary>
    public static int HitDamage(int damage, EnemyWeak[]? weaks, DamageType element, EnemyType kind)
    {
        if (kind == EnemyType.Gashadokuro && element == DamageType.None) return -1;
        if (weaks is null || element == DamageType.None) return damage;
        for (int i = 0; i < weaks.Length; i++)
        {
            if (!EnemyWeaks.Matches(weaks[i], element)) continue;
            return kind == EnemyType.Gashadokuro && element == DamageType.Holy ? damage * 4 : damage * 2;
        }
        return damage;
    }

    // ---- removal and reflection ---------------------------------------------------------------------------

    /// <summary>Removes the projectile after a hit: an enemy bullet and a coated blade hide for a while first.</summary>
    public void DeActiveBullet()
    {
        if (!_isPlayerBullet)
        {
            Hide();
            _tween.Kill();
            _tween = Tweens.Delay(timerDestroy, _restoreAndDeactivate ??= RestoreAndDeactivate).Bind(this);
            return;
        }
        if (_hadDeactive) return;
        _hadDeactive = true;
        if (_damageType == DamageType.None)
        {
            gameObject.SetActive(false);
            return;
        }
        Hide();
        if (grease is not null) grease.transform.localScale = Vector3.Zero;
        for (int i = 0; i < greaseChild.Count; i++) greaseChild[i].transform.localScale = Vector3.Zero;
        _tween1.Kill();
        _tween1 = Tweens.Delay(timerDisable, _deactivate ??= Deactivate).Bind(this);
    }

    private Action? _restoreAndDeactivate;
    private void RestoreAndDeactivate()
    {
        if (IsDestroyed) return;
        if (_cl is not null) _cl.enabled = true;
        transform.localScale = Vector3.One;
        gameObject.SetActive(false);
    }

    private void Hide()
    {
        if (_cl is not null) _cl.enabled = false;
        if (_rb is not null) _rb.velocity = Vector2.Zero;
        transform.localScale = Vector3.Zero;
    }

    /// <summary>
    /// Turns a hero's blade back as an enemy bullet (an enemy shield, a reflecting skill). A damage of 0 or more
    /// replaces the blade's; −1 keeps it. The turn happens at the end of the frame, after that frame's contacts.
    /// </summary>
    public void BackDamage(int damage)
    {
        if (damage >= 0) _damage = damage;
        gameObject.SetActive(true);
        _isPlayerBullet = false;
        StartCoroutine(ReflectAtEndOfFrame());
    }

    private System.Collections.IEnumerator ReflectAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Flip();
        if (_cl is not null) _cl.enabled = true;
        transform.localScale = Vector3.One;
        if (grease is not null) grease.transform.localScale = Vector3.One;
        for (int i = 0; i < greaseChild.Count; i++) greaseChild[i].transform.localScale = Vector3.One;
        _tween.Kill();
        _tween1.Kill();
        gameObject.SetActive(true);
        _hadDeactive = false;
        _tween = Tweens.Delay(5 * timerDestroy, _deactivate ??= Deactivate).Bind(this);
        if (trails.Count == 2 && trails[currentTrail] is { } trail) trail.gameObject.SetActive(true);
    }

    /// <summary>Turns round (a half turn about the vertical axis) and flies back as an enemy bullet.</summary>
    public void Flip()
    {
        transform.localMirrored = !transform.localMirrored;
        _rb ??= GetComponent<Rigidbody2D>();
        if (_rb is not null) _rb.velocity = Right() * _speed;
        _isPlayerBullet = false;
    }

    // ---- effects -----------------------------------------------------------------------------------------

    public void GroundPartical()
    {
        HeroSounds.Play(AudioClipType.HitToGound);
        CombatEffects.Place(ObjectPoolType.GoundHit, transform.position);
    }

    public void HitParticleWithObjects() => CombatEffects.Place(ObjectPoolType.ObjectHit, transform.position);

    /// <summary>The spray where a blade meets an enemy, away from the hero; water-coloured for the water skills.</summary>
    public void HitParticleWithEnemy(bool isChangeColorVfx)
    {
        var p = transform.position;
        bool right = Kovra.Player.Player.Instance is not { } hero || p.X >= hero.transform.position.X;
        var fx = CombatEffects.Place(ObjectPoolType.ShurikenHitEnemyEffect, right ? p + modifyVfxPos : p - modifyVfxPos, !right);
        if (fx?.GetComponent<Kovra.Stage.BloodSplashFx>() is { } splash) splash.ChangeColor(isChangeColorVfx);
        else if (fx?.GetComponent<EffectBurst>() is { } burst) burst.Tint(isChangeColorVfx ? BladeTable.Coating(DamageType.Water) : burst.baseColour);
        HeroSounds.Play(isChangeColorVfx ? AudioClipType.ShurikenHitWater : AudioClipType.HitToEnemy);
    }
}

/// <summary>Spins a crafted blade's look.</summary>
public class RotationBullet : MonoBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 900f;
    public float angle;
    public float timeOut;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        angle -= dt * speed;
        if (angle < -360f) angle += 360f;
        transform.localRotationZ = angle;
        if (timeOut > 0) timeOut -= dt;
    }
}
