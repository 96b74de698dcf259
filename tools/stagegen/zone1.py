"""Zone 1, the village outskirts at dusk: soldiers first, then their spears and shields, the goblins, the bombers and the
spike-shield man; pits, spikes, ledges, moving planks, crumbling slabs, fire jets, blades and crushers. Stages 6 and 9
(mini-bosses) and 99 are built elsewhere."""
from stagegen import (plan, enemy, spikes, trap, mover, plat, block, wall, flame, checkpoint, coins, decor, lesson, teacher,
                      weakness_lesson, secret_room, climb_column, ladder, gather, box)

Z = 1


def waiting_plank(at, dy, travel, rocks_at, speed=2.0):
    """A plank that waits over a gap until the hero lands on it, then shuttles along `travel`; rocks tumble from
    `rocks_at` (offset from the segment's start) the first time it is set going."""
    def build(s):
        rocks = s.point("terrain", "rock fall", s.x + rocks_at[0], s.h + rocks_at[1], type="TriggerRockFallFx")
        s.point("terrain", "waiting plank", s.x + at, s.h + dy, type="InvisibleGround", travel="%g,%g" % travel,
                speed=float(speed), platformType=0, rockFallFx=("object", rocks["id"]))
    return build


def guarded_door(at, guard, name="guarded gate"):
    """A barred door standing across the way `at` from the segment's start, opened when its guard (an enemy(...)
    item) dies."""
    def build(s):
        foe = guard(s)
        s.point("terrain", name, s.x + at, s.h, type="ActivateDoor", enemyHealth=("object", foe["id"]))
    return build


def windmill(at, h=5.5):
    """A windmill on the skyline: a tower and its turning sails (scenery)."""
    def build(s):
        s.rect("decor", "mill tower", s.x + at - 0.5, s.h, 1.0, h, fill="#ff8a6a5a", sortingLayer="Default", order=-2)
        s.point("decor", "mill sails", s.x + at, s.h + h, type="Rotator")
    return build


def nest(kind, at, dy=5.0):
    """A flyer's roost: a stub of beam and the flyer hanging from it."""
    def build(s):
        s.block(at - 0.8, dy + 0.1, 1.6, 0.4, name="roost beam", tone="wall")
        s.enemy(kind, at, dy)
    return build


@plan(Z, 2, "Blades at range: soldiers walk up one at a time, then two together; a cracked wall hides a flame")
def z1map2(s):
    s.entry(back=(1, 1))
    s.ground(22, decor("fence", 4), teacher(8, "TutTalkNPC", "village elder", idQuest="T1"), coins(13, 0.6, 3), windmill(17))
    s.ground(14, enemy("Soldier", 9), decor("bush", 3))
    s.pit(3, flame("main", 1.5, 2.2))
    s.ground(16, enemy("Soldier", 10), ladder(2, 2, which="off"), checkpoint(14))
    s.ground(22, decor("lamp", 3), enemy("Soldier", 12), enemy("Soldier", 16), coins(4, 0.6, 4))
    s.step(1.5, 12, decor("bush", 6))
    s.pit(3.5)
    s.ground(14, secret_room(4))
    s.ground(6)
    s.step(-1.5, 14, checkpoint(2), enemy("Soldier", 10))
    s.ground(20, enemy("SpearSoldier", 8), enemy("Soldier", 14), decor("bush", 3), coins(2, 0.6, 3))
    s.pit(3)
    s.ground(14, enemy("Soldier", 8), decor("fence", 2))
    s.end(to=(1, 3))


@plan(Z, 3, "Spikes and spears: a box to break with a blade, spike strips to hop, spear traps that thrust up where a foot lands, then spear soldiers whose thrust reaches further; the first herbs to gather")
def z1map3(s):
    s.entry(back=(1, 2))
    s.ground(16, decor("fence", 3), spikes(12, 1.5), gather(7, "Herbal"), box(3))
    s.ground(12, trap("SpikeTrigger", 5, name="spear trap"), coins(4, 3.0, 3))
    s.ground(16, enemy("SpearSoldier", 11), flame("main", 4, 2.6))
    s.step(1.8, 14, spikes(6, 2), checkpoint(2))
    s.ground(12, ladder(1, 3, rise=2.4, gap=3.5, which="off"))
    s.pit(4)
    s.ground(18, enemy("SpearSoldier", 8), enemy("Soldier", 13), decor("bush", 3))
    s.step(-1.8, 14, spikes(5, 1.8), climb_column(9))
    s.ground(14, checkpoint(2), enemy("SpearSoldier", 10), gather(6, "PoisonMushroom"))
    s.ground(12, trap("SpikeTrigger", 4, name="spear trap"), decor("lamp", 9))
    s.pit(3.5)
    s.ground(16, enemy("SpearSoldier", 8), trap("SpikeTrigger", 12, name="spear trap"), coins(2, 0.6, 4))
    s.ground(12, enemy("SpearSoldier", 9), gather(4, "PoisonMushroom"))
    s.end(to=(1, 4))


@plan(Z, 4, "Ledges and moving planks: a loose plank waits over a wide gap until a foot lands on it (and shakes rocks loose), then a muddy one slows the feet; hop one-way ledges up and down; the first ore to dig")
def z1map4(s):
    s.entry(back=(1, 3))
    s.ground(16, decor("bush", 5))
    s.pit(4)
    s.ground(10, decor("fence", 3))
    s.pit(12, waiting_plank(1.5, -0.4, (6, 0), (9, 7)), flame("main", 6, 2.0))
    s.ground(14, checkpoint(5), enemy("Soldier", 10), gather(6, "Bronze", 2))
    s.ground(10, ladder(1, 3, rise=2.2, gap=3.5, which="off"), coins(2, 2.8, 3))
    s.pit(6)
    s.ground(12, enemy("SpearSoldier", 8))
    s.pit(10, mover("MovingPlatform", 3.5, -0.4, (0, 3), speed=1.6, name="lift"), to=5.0)
    s.ground(14, checkpoint(5), decor("bush", 8))
    s.pit(13, mover("MudPlatform", 1.5, -0.4, (7, 0), speed=2.4, name="mud plank"))
    s.ground(16, climb_column(5, h=7.5), enemy("Soldier", 12), gather(2, "Bronze"))
    s.step(-3, 14, enemy("Soldier", 8), coins(2, 0.6, 4))
    s.pit(3.5)
    s.ground(12, decor("fence", 4))
    s.end(to=(1, 5))


@plan(Z, 5, "Shields: a shield soldier turns blades away; jump over it and strike from behind, then beside spears")
def z1map5(s):
    s.entry(back=(1, 4))
    s.ground(24, decor("fence", 3), enemy("ShieldSoldier", 18))
    s.ground(10, coins(2, 0.6, 3))
    s.pit(3)
    s.ground(16, plat(4, 2.2, 3), flame("main", 5.5, 3.0), enemy("ShieldSoldier", 11), checkpoint(5))
    s.ground(16, enemy("SpearSoldier", 10), gather(4, "Bronze"))
    s.step(2, 16, enemy("ShieldSoldier", 10), ladder(2, 2, rise=2.6, which="off"))
    s.pit(4.5)
    s.ground(16, spikes(3, 1.5), enemy("SpearSoldier", 11), checkpoint(14))
    s.ground(16, secret_room(3), enemy("ShieldSoldier", 13))
    s.ground(10, enemy("SpearSoldier", 6))
    s.step(-2, 18, coins(2, 0.6, 4), enemy("ShieldSoldier", 12), gather(7, "PoisonMushroom"))
    s.end(to=(1, 6))


@plan(Z, 7, "Crumbling ground and quick goblins: cracked slabs give way under a lingering foot; goblins lunge; bear traps snap shut and hold a careless foot; wolves at the end, after the lesson on poison and weaknesses")
def z1map7(s):
    s.entry(back=(1, 6))
    s.ground(16, decor("bush", 3), trap("BearTrapTrigger", 11, name="bear trap"))
    s.pit(3, trap("ShatterGround", 1.5, -0.5, name="crumbling slabs"))
    s.ground(14, enemy("GoblinNimble", 10), gather(4, "Herbal"))
    s.pit(6, trap("ShatterGround", 1.5, -0.5, name="crumbling slabs"), trap("ShatterGround", 4.5, -0.5, name="crumbling slabs"),
          flame("main", 3, 1.5))
    s.ground(14, checkpoint(2), enemy("GoblinNimble", 10), ladder(4, 2, rise=2.4, which="off"))
    s.pit(3.5)
    s.ground(16, enemy("Soldier", 12), enemy("GoblinNimble", 6), trap("BearTrapTrigger", 9, name="bear trap"))
    s.step(1.5, 8)
    s.pit(9, *[trap("ShatterGround", 1.5 + 3 * i, -0.5, name="crumbling slabs") for i in range(3)])
    s.ground(16, checkpoint(2), climb_column(6), enemy("GoblinNimble", 12))
    s.ground(12, enemy("SpearSoldier", 8))
    s.step(-1.5, 14, enemy("GoblinNimble", 9))
    s.pit(6, trap("ShatterGround", 1.5, -0.5, name="crumbling slabs"), trap("ShatterGround", 4.5, -0.5, name="crumbling slabs"))
    # the coating lesson on landing, then the wolves' weakness bars and the poison quest before them
    s.ground(18, teacher(1, "TrigerPlayer", "coating lesson", Trigger="Weak.StartShowTut", zoneWidth=0.5, zoneHeight=8.0),
             weakness_lesson(3.5, enemy("Dog_1", 8), enemy("Dog_1", 13)), coins(2, 0.6, 4))
    s.end(to=(1, 8))


@plan(Z, 8, "Bombers and fire jets: a kamikaze runs in with a lit fuse; hit it from afar or jump clear; jets burn in turns")
def z1map8(s):
    s.entry(back=(1, 7))
    s.ground(18, decor("lamp", 4), trap("FireTrapController", 14, name="fire jet"))
    s.ground(16, enemy("Kamikaze", 12), coins(2, 0.6, 3))
    s.pit(3.5, flame("main", 1.7, 2.4))
    s.ground(18, trap("FireTrapController", 8, name="fire jet"), trap("FireTrapController", 13, name="fire jet"), checkpoint(5))
    s.ground(18, enemy("Kamikaze", 8), enemy("Soldier", 14), ladder(1, 2, rise=2.4, which="off"))
    s.step(2, 12, trap("FireTrapController", 6, name="fire jet"))
    s.pit(4)
    s.ground(16, enemy("Kamikaze", 12), checkpoint(5))
    s.ground(14, secret_room(2), enemy("GoblinNimble", 11))
    s.ground(10, trap("FireTrapController", 5, name="fire jet"))
    s.step(-2, 16, enemy("Kamikaze", 10), gather(4, "Bronze", 2), box(13))
    s.ground(10, coins(2, 0.6, 4))
    s.end(to=(1, 9))


@plan(Z, 10, "The spike-shield man charges wall to wall: jump over the charge; swinging blades keep a beat")
def z1map10(s):
    s.entry(back=(1, 9))
    s.ground(12, wall(11, 1.5, 1.0, name="low wall"))
    s.ground(18, enemy("SpikeShield", 9))
    s.ground(6, wall(0, 1.5, 1.0, name="low wall"), coins(2, 0.6, 3))
    s.ground(14, trap("SwingBladeController", 6, name="swinging blade"), flame("main", 6, 3.0))
    s.pit(3.5)
    s.ground(16, checkpoint(5), ladder(2, 2, rise=2.4, which="off"), trap("SwingBladeController", 12, name="swinging blade"))
    s.step(1.5, 4, wall(0.5, 1.5, 1.0, name="low wall"))
    s.ground(20, enemy("SpikeShield", 10))
    s.ground(6, wall(0, 1.5, 1.0, name="low wall"), checkpoint(4))
    s.ground(16, climb_column(5), enemy("ShieldSoldier", 12))
    s.ground(14, trap("SwingBladeController", 7, name="swinging blade"))
    s.step(-1.5, 12, enemy("SpearSoldier", 8), gather(3, "PoisonMushroom"))
    s.end(to=(1, 11))


@plan(Z, 11, "Up the walls: climb by jumping off a wall again and again; crushers pound the lanes between")
def z1map11(s):
    s.entry(back=(1, 10))
    s.ground(14, decor("fence", 3))
    s.ground(2, wall(0, 3.5, 2.0, name="first wall"))
    s.step(3.5, 14, trap("Crusher", 6, 3.0, name="crusher"), flame("main", 9, 1.0))
    s.ground(10, enemy("ShieldSpearSoldier", 6))
    s.pit(4)
    s.ground(12, checkpoint(6))
    s.ground(2, wall(0, 6, 2.0, name="climbing wall"))
    s.step(6, 12, trap("Crusher", 6, 3.0, name="crusher"))
    s.ground(8, climb_column(2, h=7.5, which="off"))
    s.step(-9.5, 14, enemy("SpearSoldier", 9), checkpoint(2), nest("BatMan", 12))
    s.ground(16, trap("Crusher", 4, 3.0, name="crusher"), trap("Crusher", 10, 3.0, name="crusher"))
    s.pit(4)
    s.ground(16, secret_room(2), enemy("ShieldSpearSoldier", 12))
    s.ground(2, wall(0, 8, 2.0, name="tall wall"))
    s.step(8, 6, coins(1, 0.6, 4))
    s.step(-8, 14, enemy("Soldier", 8), coins(2, 0.6, 4))
    s.end(to=(1, 12))


@plan(Z, 12, "The outskirts' exam: soldiers of every kind, bombers, goblins, spikes, spear and bear traps, planks and mud, crumbling slabs and jets; the last soldier guards a barred gate that opens when he falls")
def z1map12(s):
    s.entry(back=(1, 11))
    s.ground(16, enemy("Soldier", 12))
    s.ground(12, trap("SpikeTrigger", 4, name="spear trap"), enemy("SpearSoldier", 10))
    s.pit(4)
    s.ground(16, enemy("ShieldSoldier", 7), trap("FireTrapController", 13, name="fire jet"), gather(3, "Herbal"))
    s.pit(12, mover("MudPlatform", 1.5, -0.4, (6, 0), speed=2.2, name="mud plank"), flame("main", 7, 2.0))
    s.ground(14, checkpoint(5), enemy("Kamikaze", 11), ladder(2, 3, rise=2.4, gap=3.5, which="off"))
    s.pit(6, trap("ShatterGround", 1.5, -0.5, name="crumbling slabs"), trap("ShatterGround", 4.5, -0.5, name="crumbling slabs"))
    s.ground(14, enemy("GoblinNimble", 6), enemy("Dog_1", 11), nest("BatMan", 4))
    s.step(2, 12, trap("SwingBladeController", 6, name="swinging blade"), checkpoint(11))
    s.ground(20, enemy("SpikeShield", 10))
    s.ground(6, wall(0, 1.5, 1.0, name="low wall"))
    s.ground(16, trap("Crusher", 3, 3.0, name="crusher"), secret_room(8))
    s.ground(14, enemy("ShieldSpearSoldier", 5), enemy("Kamikaze", 11))
    s.step(-2, 16, trap("BearTrapTrigger", 4, name="bear trap"), guarded_door(14, enemy("Soldier", 9)), gather(7, "Bronze"), box(11.5))
    s.end(to=(1, 99))
