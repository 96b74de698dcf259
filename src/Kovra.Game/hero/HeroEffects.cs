/*
 * Gives the hero's moves their visible and audible results: damage and sparks for a dash slash, a
 * coloured arc, evade texts and the rebirth scene. The classes work side by side and meet mainly
 * through the shared Player.Instance. PlayerSlashFx takes its colours from the rows of
 * PlayerSlashConfig, and MissEffectControl hands out MissEffect copies that hide themselves when
 * their time is up. PlayerReviveFx is started by ActiveFx, which schedules the later stages as
 * real-time delays. Delegates for timers and flip events are cached in fields and reused.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>Turns the dash slash into damage: every enemy combat collider the detector meets during a dash is hit once.</summary>
    public class SlashDetectTrigger : MonoBehaviour
    {
        private Player? _player;

        protected override void Awake() => _player = GetComponentInParent<Player>(true);

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            var hero = _player ?? Player.Instance;
            // The collider alone decides nothing: contact outside an active dash, or with another
            // tag, is ignored before any lookup is made.
            if (hero is null || !hero.ChemLuotActive || !other.CompareTag("EnemyCombat")) return;
            var enemy = other.GetComponentInParent<EnemyBase>(true);
            // The enemy's own core is preferred; a Combat found among the collider's parents
            // serves when the core has none. An EnemyBase is still required, because the mark is
            // placed from it.
            var combat = enemy?.Core?._combat ?? other.GetComponentInParent<Combat>(true);
            if (enemy is null || combat is null) return;
            // The cast drops the fraction, so an attack of 2.9 deals 2; a bonus below a whole
            // point changes nothing until it adds up to one.
            bool landed = combat.Damage((int)hero.Stats.ATKChemluot);
            // Played before the result is checked, so a hit that Damage turns down is still heard
            // but leaves no mark.
            HeroSounds.Play(AudioClipType.HitToEnemy, 1f);
            if (!landed) return;
            var at = (enemy.playerCheck ?? enemy.transform).position;
            CombatEffects.Place(ObjectPoolType.SlashHit, at, hero.transform.isMirrored);
        }
    }

    /// <summary>One slash look per element.</summary>
    public class SlashFx
    {
        public DamageType Type;
        public Color color;
    }

    /// <summary>The slash looks, one row per element plus the neutral row (None), from the blade table's coating colours.</summary>
    public class PlayerSlashConfig
    {
        public List<SlashFx> FxConfig = new();

        public static PlayerSlashConfig FromBladeTable()
        {
            var c = new PlayerSlashConfig();
            foreach (var e in Enum.GetValues<DamageType>()) c.FxConfig.Add(new SlashFx { Type = e, color = BladeTable.Coating(e) });
            return c;
        }
    }

    /// <summary>The dash slash's look: a bright arc and sparks in the coating's colour.</summary>
    public class PlayerSlashFx : MonoBehaviour
    {
        public PlayerSlashConfig? config;
        public ParticleSystem? colorParticle;
        public ParticleSystem? changeParticle;
        /// <summary>The arc, redrawn in the row's colour.</summary>
        public ShapeRenderer? material;
        /// <summary>
        /// Set by Awake or by the first Setup, whichever runs first, so the table is built once and
        /// a config assigned beforehand is kept.
        /// </summary>
        private bool init;

        public DamageType Current { get; private set; }
        public Color CurrentColour { get; private set; } = Color.White;

        protected override void Awake()
        {
            config ??= PlayerSlashConfig.FromBladeTable();
            init = true;
        }

        /// <summary>
        /// An element without a row returns early and leaves the previous look, Current and
        /// CurrentColour as they were.
        /// </summary>
        public void Setup(DamageType damageType)
        {
            if (!init) { config ??= PlayerSlashConfig.FromBladeTable(); init = true; }
            var row = Find(damageType);
            if (row is null) return;
            Current = damageType;
            CurrentColour = row.color;
            // Sparks range from the row's colour to halfway to white: a channel of 100 reaches
            // about 177.
            if (colorParticle is not null) colorParticle.startColor = new ColorRange(row.color, Color.Lerp(row.color, Color.White, 0.5f));
            if (material is not null) DrawArc(material, row.color);
        }

        protected override void OnDestroy()
        {
            // The renderer may outlive this component, so its arc goes back to the neutral colour;
            // with no config or no None row, Find gives null and nothing is drawn.
            if (Find(DamageType.None) is { } neutral && material is not null && !material.IsDestroyed) DrawArc(material, neutral.color);
        }

        private SlashFx? Find(DamageType type)
        {
            if (config is null) return null;
            foreach (var row in config.FxConfig) if (row is not null && row.Type == type) return row;
            return null;
        }

        /// <summary>A crescent facing forward, pale at its core and coloured at its edge.</summary>
        public static void DrawArc(ShapeRenderer r, Color colour)
        {
            // Add appends, so without the clear each new colour would pile three more crescents on
            // the old ones.
            r.Shapes.Clear();
            // Added from largest to smallest, with fixed alphas; the alpha of the colour passed in
            // is not used.
            r.Add(Shape.Polygon(Crescent(1.5f, 1.25f, 0.45f), new Color(colour.R, colour.G, colour.B, (byte)150)));
            r.Add(Shape.Polygon(Crescent(1.25f, 1.05f, 0.25f), new Color(colour.R, colour.G, colour.B, (byte)230)));
            r.Add(Shape.Polygon(Crescent(1.0f, 0.9f, 0.1f), new Color(255, 255, 245, 240)));
        }

        /// <summary>
        /// Builds a closed outline of 18 points: the outer curve from bottom to top, then the inner
        /// one back down. For (1.5, 1.25, 0.45), the middle step i = 4 has t = 0 and bulge 1,
        /// giving (1.25, 0) outside and (0.8, 0) inside. At the tips bulge is 0, leaving only the
        /// gap between 1.5 and 1.38 in height.
        /// </summary>
        private static Vector2[] Crescent(float height, float reach, float thickness)
        {
            const int n = 9;
            var pts = new Vector2[n * 2];
            for (int i = 0; i < n; i++)
            {
                float t = -1 + 2f * i / (n - 1);
                float y = t * height;
                float bulge = 1 - t * t;
                pts[i] = new Vector2(bulge * reach, y);
                // Filled from the far end (i = 0 goes to 17, i = 8 to 9) so the outline does not
                // cross itself.
                pts[n * 2 - 1 - i] = new Vector2(bulge * (reach - thickness), y * 0.92f);
            }
            return pts;
        }
    }

    /// <summary>The evade texts over the hero: copies are reused and only made when every copy is showing.</summary>
    public class MissEffectControl : MonoBehaviour
    {
        /// <summary>
        /// Both the template for new copies and, once Awake has listed it, the first copy to be
        /// shown.
        /// </summary>
        public MissEffect? missItem;
        public readonly List<MissEffect> missEffects = new();

        protected override void Awake()
        {
            if (missItem is not null && !missEffects.Contains(missItem)) missEffects.Add(missItem);
        }

        public void Effects()
        {
            if (missItem is null) return;
            MissEffect? free = null;
            // A copy counts as free when it is inactive in the hierarchy, which is the state
            // MissEffect.End leaves it in.
            foreach (var m in missEffects) if (m is not null && !m.gameObject.activeInHierarchy) { free = m; break; }
            if (free is null)
            {
                var copy = Instantiate(missItem.gameObject, transform);
                free = copy.GetComponent<MissEffect>();
                if (free is null) return;
                missEffects.Add(free);
            }
            free.gameObject.SetActive(true);
            free.Init();
        }
    }

    /// <summary>One evade text: rises over the hero for a moment, never mirrored with the hero's facing.</summary>
    public class MissEffect : MonoBehaviour
    {
        public float hightMove = 0.9f;
        public float timeEffect = 0.7f;
        public GameObject? txtEffect;
        /// <summary>
        /// Remembered from Init so that End unsubscribes from the same Movement, even if
        /// Player.Instance has changed since.
        /// </summary>
        private Movement? _movement;
        private Action<int>? _flip;
        private Action? _end;
        private TweenHandle _rise, _done;

        public void Init()
        {
            var hero = Player.Instance;
            _movement = hero?.Core?._movement;
            if (_movement is not null) _movement.OnFlip += _flip ??= Flip;
            transform.localPosition = Vector3.Zero;
            // Applies the present facing at once instead of waiting for the next turn; Flip reads
            // the parent's mirror and ignores its argument.
            Flip(0);
            txtEffect?.SetActive(true);
            if (txtEffect is not null)
            {
                txtEffect.transform.localPosition = Vector3.Zero;
                _rise.Kill();
                _rise = txtEffect.transform.TweenLocalY(hightMove, timeEffect).WithEase(Ease.OutCubic);
            }
            // A timer left from an earlier showing would hide the new text too soon.
            _done.Kill();
            _done = Tweens.Delay(timeEffect, _end ??= End).Bind(this);
        }

        private void End()
        {
            if (_movement is not null && _flip is not null) _movement.OnFlip -= _flip;
            txtEffect?.SetActive(false);
            gameObject.SetActive(false);
        }

        /// <summary>Undoes the hero's mirror so the text always reads left to right.</summary>
        public void Flip(int faceDirection)
        {
            var parent = transform.parent;
            // Mirroring inside a mirrored parent cancels out; without a parent the text stays
            // unmirrored.
            transform.localMirrored = parent is not null && parent.isMirrored;
        }

        /// <summary>The word "MISS" as strokes, about 1.1 units wide, centred on the origin.</summary>
        public static void DrawWord(ShapeRenderer r, Color colour, Color outline)
        {
            const float w = 0.22f, h = 0.34f, gap = 0.07f;
            // Four letters and three gaps make 0.88 + 0.21 = 1.09, so the word starts at -0.545
            // and each letter follows 0.29 further on.
            float x = -(4 * w + 3 * gap) / 2;
            Letter(r, x, M(w, h), colour, outline); x += w + gap;
            Letter(r, x, new[] { new Vector2(w / 2, 0), new Vector2(w / 2, h) }, colour, outline); x += w + gap;
            Letter(r, x, S(w, h), colour, outline); x += w + gap;
            Letter(r, x, S(w, h), colour, outline);
        }

        private static Vector2[] M(float w, float h) => new[] { new Vector2(0, 0), new Vector2(0, h), new Vector2(w / 2, h * 0.45f), new Vector2(w, h), new Vector2(w, 0) };
        private static Vector2[] S(float w, float h) => new[] { new Vector2(w, h), new Vector2(0, h), new Vector2(0, h / 2), new Vector2(w, h / 2), new Vector2(w, 0), new Vector2(0, 0) };

        private static void Letter(ShapeRenderer r, float x, Vector2[] pts, Color colour, Color outline)
        {
            var moved = new Vector2[pts.Length];
            // The 0.17 is half the letter height of 0.34 set in DrawWord; change them together or
            // the word leaves the vertical centre.
            for (int i = 0; i < pts.Length; i++) moved[i] = new Vector2(pts[i].X + x, pts[i].Y - 0.17f);
            // The wider stroke goes in first, leaving a rim of 0.025 on each side of the coloured
            // one.
            r.Add(Shape.Polyline(moved, outline, 0.11f));
            r.Add(Shape.Polyline(moved, colour, 0.06f));
        }
    }

    /// <summary>
    /// The rebirth sequence: the hero vanishes, a blade flies to the spot, a burst, the hero reappears; touches are
    /// blocked for its 2.5 s of real time.
    /// </summary>
    public class PlayerReviveFx : MonoBehaviour
    {
        public GameObject? kunai;
        public GameObject? reviveFx;
        public Vector3 destinationVec;
        public float timeDelayAppearPlayer = 1.0f;
        public float timeDeactiveFx = 2.0f;
        public float timeToMove = 0.3f;
        public float timeDelayActiveFx = 0.5f;
        private Action? _stage2, _stage3, _stage4, _arrive;

        public bool Running { get; private set; }

        /// <summary>
        /// Counted from the call: the hero and the UI are toggled at 0 s, the blade starts at 0.5 s
        /// and lands at about 0.8 s, the hero is toggled back at 1.5 s and Stage4 ends it at 2.5 s.
        /// Real time keeps this going while game time is slowed or stopped.
        /// </summary>
        public void ActiveFx(Vector3 pos)
        {
            destinationVec = pos;
            Running = true;
            Player.Instance?.TogglePlayer(true);
            UIManager.Instance?.ToggleUI(true);
            Tweens.Delay(0.5f, _stage2 ??= Stage2, realTime: true).Bind(this);
            Tweens.Delay(1.5f, _stage3 ??= () => Player.Instance?.TogglePlayer(false), realTime: true).Bind(this);
            Tweens.Delay(2.5f, _stage4 ??= Stage4, realTime: true).Bind(this);
        }

        /// <summary>
        /// Takes effect only if called before MoveKunai runs, since the flight's start and end are
        /// both worked out there.
        /// </summary>
        public void setRebirthFxPos(Vector3 pos) => destinationVec = pos;

        private void Stage2()
        {
            gameObject.SetActive(true);
            MoveKunai();
        }

        public void MoveKunai()
        {
            if (kunai is null) return;
            // The burst is switched off first so that Arrive switches it on afresh when the blade
            // lands.
            reviveFx?.SetActive(false);
            kunai.SetActive(true);
            // Starts 3 left of and 4 above the target, a flight of 5 units: for (10, 2) it begins
            // at (7, 6).
            kunai.transform.position = destinationVec + new Vector3(-3f, 4f, 0);
            kunai.transform.TweenPosition(destinationVec, 0.3f).InRealTime().WithEase(Ease.InQuad).OnFinished(_arrive ??= Arrive);
        }

        private void Arrive()
        {
            kunai?.SetActive(false);
            reviveFx?.SetActive(true);
        }

        private void Stage4()
        {
            // Hides the effect before the UI is toggled back; Running drops last, so it stays true
            // until the sequence is over.
            DeactiveFx();
            UIManager.Instance?.ToggleUI(false);
            Running = false;
        }

        public void DeactiveFx() => gameObject.SetActive(false);
    }

    /// <summary>Reports when the renderer on its object becomes visible to a camera.</summary>
    public class VisibleBubbleUp : MonoBehaviour
    {
        public event Action<VisibleBubbleUp>? objectBecameVisible;

        protected override void OnBecameVisible()
        {
            var h = objectBecameVisible;
            if (h is null) return;
            // One try covers the whole handler list: a handler that throws is logged, and those
            // after it are not called for this event.
            try { h(this); } catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
