"""Zone 3, the old forest at night: wolves first, then the shooters in the boughs, the bandits who drop from above or
lie in wait, zombies, bats, the skeleton casters and the goblins with their rocks; dark pits between the roots,
poison spitters, lightning posts, swinging blades and moving boughs. Stages 4 and 8 (mini-bosses) and 99 are built
elsewhere."""
from stagegen import (plan, enemy, spikes, trap, mover, plat, block, wall, flame, checkpoint, coins, decor,
                      secret_room, climb_column, ladder, gather, box, traced, piece)

Z = 3


# ---- the forest's own scenery ---------------------------------------------------------------------------------
def fireflies(at, n=4, spread=5.0):
    """A loose drift of fireflies over the way (scenery only)."""
    def build(s):
        for i in range(n):
            s.decor("firefly", at + i * spread / n, 1.4 + (i * 7 % 5) * 0.7)
    return build


def old_tree(at, h=9.0):
    """A dark trunk with a heavy crown standing behind the way (scenery only)."""
    def build(s):
        s.rect("decor", "old trunk", s.x + at, s.h, 1.4, h, fill="#ff2a241e", sortingLayer="Default", order=-2)
        s.ellipse("decor", "old crown", s.x + at + 0.7, s.h + h - 1.5, 6.0, 3.5, fill="#ff1c3026", sortingLayer="Default", order=-1)
    return build


def bough(at, dy=3.2, w=2.4):
    """A branch reaching over the way, for a hanging bandit or a bat to wait under (scenery only)."""
    return lambda s: s.rect("decor", "bough", s.x + at - w / 2, s.h + dy, w, 0.35, fill="#ff3a3026", sortingLayer="Default", order=-1)


def hanging(at, dy=2.5):
    """A bandit hanging from a bough above the way, dropping when the hero comes into sight."""
    def build(s):
        bough(at, dy + 0.9)(s)
        s.enemy("HangingBandit", at, dy)
    return build


def nest(kind, at, dy=4.5):
    """A bat's roost under a bough; it swoops from there and flies home."""
    def build(s):
        bough(at, dy + 0.3, 1.6)(s)
        s.enemy(kind, at, dy)
    return build


def mossy(h):
    """Moss grown up the face of a trunk standing here (h high): the bark to climb."""
    return traced("MossWallAdjustCollider", [(0.052, 0), (0.052, h)], name="mossy bark")


def thorns(at, w):
    """A strip of thorns on the ground from at to at + w (tips half a unit up)."""
    return traced("ChangeSpikeLayer", [(at - 0.15, 0.5), (at + w + 0.15, 0.5)], layer="hazards", name="thorns")


def crows(at):
    """Crows on a dead shrub that take wing as the hero runs by: something waits ahead."""
    return piece("ObjectTriggerVFX", at, name="crows")


def tripwire_spears(wire, spears):
    """A spear trap at `spears` set off early by a tripwire at `wire`: the spears thrust up a few steps ahead."""
    def build(s):
        trap = s.point("hazards", "spear trap", s.x + spears, s.h, type="SpikeTrigger")
        s.point("hazards", "tripwire", s.x + wire, s.h, type="SpikeTriggerKovra", _spikeTrigger=("object", trap["id"]))
    return build


def mushrooms(at, n=3):
    return lambda s: [s.decor("mushroom", at + i * 0.7) for i in range(n)]


# ---- the stages -------------------------------------------------------------------------------------------------
@plan(Z, 1, "Wolves in the dark wood: a wolf charges and leaps; jump over it or strike it as it lands, then two together, the second a heavier wolf-dog")
def z3map1(s):
    s.entry(back=None)
    s.ground(18, old_tree(4), fireflies(8), mushrooms(13))
    s.ground(16, enemy("Dog_1", 12), decor("root", 4))
    s.pit(3, flame("main", 1.5, 2.2))
    s.ground(16, checkpoint(2), fireflies(6), ladder(6, 2, rise=2.4, which="off"), gather(3, "Aloe"))
    s.ground(18, enemy("Dog_1", 10), old_tree(2), coins(3, 0.6, 3))
    s.step(1.5, 12, decor("root", 4), fireflies(5))
    s.pit(3.5)
    s.ground(14, secret_room(4))
    s.ground(6)
    s.step(-1.5, 14, checkpoint(2), enemy("Dog_1", 11), mushrooms(6))
    s.ground(18, enemy("Dog_1", 9), enemy("WolfDog", 14), old_tree(3), fireflies(10))
    s.pit(3)
    s.ground(12, coins(2, 0.6, 4), fireflies(6))
    s.end(to=(3, 2))


@plan(Z, 2, "Shooters among the trees: an archer draws before it looses; close in between shots, then on two at once")
def z3map2(s):
    s.entry(back=(3, 1))
    s.ground(14, old_tree(3), fireflies(6))
    s.ground(16, enemy("Archer", 12), mushrooms(4))
    s.pit(3)
    s.ground(14, plat(3, 2.4, 3), flame("main", 4.5, 3.2), enemy("Dog_1", 11), checkpoint(1))
    s.step(2, 14, enemy("Sniper", 11), ladder(1, 2, rise=2.4, which="off"))
    s.ground(12, decor("root", 3), fireflies(4), gather(7, "Mithril", 2))
    s.pit(3.5)
    s.ground(16, checkpoint(2), enemy("Archer", 12), old_tree(5))
    s.step(-2, 14, climb_column(4), enemy("Dog_1", 12))
    s.ground(20, enemy("Archer", 7), enemy("Sniper", 12), coins(2, 0.6, 3))
    s.pit(3)
    s.ground(12, fireflies(5), mushrooms(7))
    s.end(to=(3, 3))


@plan(Z, 3, "Ambush from above and below: crows take wing where a bandit waits on a bough and drops; another lies in the leaves and springs up")
def z3map3(s):
    s.entry(back=(3, 2))
    s.ground(16, old_tree(3), fireflies(7))
    s.ground(14, crows(4), hanging(10))
    s.ground(10, coins(2, 0.6, 3), mushrooms(7))
    s.pit(3, flame("main", 1.5, 2.2))
    s.ground(16, enemy("LurkingBandit", 10), checkpoint(2), ladder(3, 2, rise=2.4, which="off"))
    s.ground(16, hanging(8), enemy("Archer", 14), old_tree(2))
    s.step(1.5, 12, decor("root", 4), fireflies(5))
    s.pit(3.5)
    s.ground(14, secret_room(3))
    s.ground(6)
    s.step(-1.5, 14, checkpoint(2), enemy("LurkingBandit", 10))
    s.ground(18, hanging(6), enemy("LurkingBandit", 13), fireflies(9), coins(15, 0.6, 2))
    s.pit(3)
    s.ground(12, enemy("Dog_1", 8), mushrooms(2), gather(4, "Reed"))
    s.end(to=(3, 4))


@plan(Z, 5, "The dead walk: stick zombies shamble in, putrid zombies lob bombs; poison spitters spit in turns; old spears thrust up between the graves, the last set off by a tripwire a few steps before them")
def z3map5(s):
    s.entry(back=(3, 4))
    s.ground(16, old_tree(3), fireflies(6))
    s.ground(14, enemy("ZoombieWithStick", 10), decor("root", 3))
    s.ground(12, trap("PoisonTrapController", 6, name="poison spitter"), coins(2, 0.6, 3))
    s.pit(3)
    s.ground(16, enemy("ZoombiePutrid", 12), plat(3, 2.4, 3), flame("main", 4.5, 3.2), checkpoint(1))
    s.ground(14, enemy("ZoombieWithStick", 8), ladder(2, 2, rise=2.4, which="off"), gather(11, "Aloe"))
    s.step(2, 12, trap("PoisonTrapController", 5, name="poison spitter"), mushrooms(8))
    s.pit(4)
    s.ground(16, checkpoint(2), enemy("ZoombiePutrid", 12), old_tree(4))
    s.ground(14, secret_room(2), enemy("ZoombieWithStick", 11))
    s.ground(10, trap("PoisonTrapController", 5, name="poison spitter"), tripwire_spears(6.2, 8.5))
    s.step(-2, 16, enemy("ZoombieWithStick", 8), enemy("ZoombiePutrid", 13), fireflies(3))
    s.ground(10, coins(2, 0.6, 4))
    s.end(to=(3, 6))


@plan(Z, 6, "Wings in the dark: bats swoop from their roosts and fly home; ride moving boughs over deep gaps between them, one of them caked in bog mud that drags at the feet")
def z3map6(s):
    s.entry(back=(3, 5))
    s.ground(16, old_tree(3), fireflies(7))
    s.ground(14, nest("BatMan", 10))
    s.pit(4)
    s.ground(10, mushrooms(3))
    s.pit(12, mover("MovingPlatform", 1.5, -0.4, (6, 0), speed=2.0, name="moving bough"), flame("main", 6, 2.0))
    s.ground(14, checkpoint(3), nest("BatMan", 10), ladder(1, 2, rise=2.4, which="off"))
    s.ground(12, old_tree(4), fireflies(6))
    s.pit(6)
    s.ground(14, nest("BigBat", 9), coins(2, 0.6, 3))
    s.pit(10, mover("MovingPlatform", 3.5, -0.4, (0, 3), speed=1.6, name="rising bough"), to=5.0)
    s.ground(14, checkpoint(3), climb_column(6), mushrooms(11))
    s.pit(13, mover("MudPlatform", 1.5, -0.4, (7, 0), speed=2.4, name="muddy bough"))
    s.ground(16, nest("BatMan", 6), nest("BigBat", 12), fireflies(3))
    s.step(-3, 14, enemy("Dog_1", 9), coins(2, 0.6, 4))
    s.end(to=(3, 7))


@plan(Z, 7, "The bone yard: a skeleton soldier walks up and bursts into bones when it falls; skeleton casters' fire, poison and lightning bolts glow before they fly; lightning posts crackle in turns")
def z3map7(s):
    s.entry(back=(3, 6))
    s.ground(16, old_tree(3), fireflies(7), enemy("Skeleton_1", 13))
    s.ground(16, enemy("SkeletonFire", 12), decor("root", 4))
    s.ground(12, trap("LightingConfig", 6, name="lightning post"), coins(2, 0.6, 3))
    s.pit(3.5, flame("main", 1.7, 2.4))
    s.ground(16, checkpoint(1), enemy("SkeletonPoision", 12), ladder(2, 2, rise=2.4, which="off"))
    s.ground(14, trap("LightingConfig", 4, name="lightning post"), trap("LightingConfig", 9, name="lightning post"))
    s.step(2, 14, enemy("SkeletonLightning", 11), mushrooms(3))
    s.pit(4)
    s.ground(16, checkpoint(2), enemy("Skeleton_1", 10), old_tree(5), gather(3, "Reed"))
    s.ground(14, climb_column(3), enemy("SkeletonFire", 12), enemy("Skeleton_1", 8))
    s.ground(10, trap("LightingConfig", 5, name="lightning post"))
    s.step(-2, 16, enemy("SkeletonPoision", 7), enemy("SkeletonLightning", 13), fireflies(3))
    s.ground(10, coins(2, 0.6, 4))
    s.end(to=(3, 8))


@plan(Z, 9, "Goblins of the wood: a strong goblin heaves a rock it raises first; nimble ones dart in; the ground crumbles; the goblins' bear traps wait in the leaves")
def z3map9(s):
    s.entry(back=(3, 8))
    s.ground(16, old_tree(3), fireflies(6), trap("BearTrapTrigger", 11, name="bear trap"))
    s.ground(18, enemy("StrongGoblin", 14), mushrooms(4))
    s.pit(3, trap("ShatterGround", 1.5, -0.5, name="crumbling roots"))
    s.ground(14, enemy("GoblinNimble", 10), checkpoint(2))
    s.pit(6, trap("ShatterGround", 1.5, -0.5, name="crumbling roots"), trap("ShatterGround", 4.5, -0.5, name="crumbling roots"),
          flame("main", 3, 1.5))
    s.ground(16, enemy("StrongGoblin", 12), ladder(2, 2, rise=2.4, which="off"), old_tree(6))
    s.step(1.5, 12, enemy("GoblinNimble", 8), fireflies(3))
    s.pit(9, *[trap("ShatterGround", 1.5 + 3 * i, -0.5, name="crumbling roots") for i in range(3)])
    s.ground(16, checkpoint(2), secret_room(5), enemy("GoblinNimble", 13))
    s.ground(14, enemy("StrongGoblin", 10), decor("root", 3), trap("BearTrapTrigger", 5, name="bear trap"), gather(12, "Mithril"))
    s.step(-1.5, 16, enemy("GoblinNimble", 7), enemy("StrongGoblin", 13))
    s.ground(10, coins(2, 0.6, 4), mushrooms(7))
    s.end(to=(3, 10))


@plan(Z, 10, "The living wood: an eater flower opens before it bites, a ghost tree wakes as you near, long-necks reach over logs; a log trap swings across the way")
def z3map10(s):
    s.entry(back=(3, 9))
    s.ground(14, old_tree(3), fireflies(6))
    s.ground(16, enemy("ManEaterFlower", 11), mushrooms(4))
    s.ground(6, coins(2, 0.6, 3))
    s.ground(14, trap("SwingBladeController", 6, name="swinging blade"), flame("main", 6, 3.0))
    s.pit(3.5)
    s.ground(16, checkpoint(1), ladder(2, 2, rise=2.4, which="off"), enemy("GhostTree", 12))
    s.step(1.5, 14, enemy("LongNeck", 10), fireflies(3))
    s.ground(4, wall(0.5, 1.5, 1.0, name="fallen log"))
    s.ground(20, enemy("ManEaterFlower", 6), enemy("GhostTree", 14), old_tree(9))
    s.ground(6, wall(0, 1.5, 1.0, name="fallen log"), checkpoint(4))
    s.ground(20, climb_column(3), enemy("LongNeck", 15))
    s.ground(14, trap("SwingTrapController", 7, name="swinging log"), fireflies(2))
    s.step(-1.5, 14, enemy("ManEaterFlower", 8), mushrooms(11), gather(3, "Aloe"))
    s.end(to=(3, 11))


@plan(Z, 11, "Up the old trunks: climb the mossy bark by jumping off it again and again; bandits drop from boughs, marksmen and bandit gunmen shoot from above")
def z3map11(s):
    s.entry(back=(3, 10))
    s.ground(14, old_tree(3), fireflies(6))
    s.ground(2, wall(0, 3.5, 2.0, name="first trunk"))
    s.step(3.5, 14, enemy("Markman", 11), flame("main", 6, 1.0))
    s.ground(10, hanging(5), mushrooms(8))
    s.pit(4)
    s.ground(12, checkpoint(2), fireflies(5))
    s.ground(2, wall(0, 6, 2.0, name="climbing trunk"), mossy(6))
    s.step(6, 12, enemy("BombardGuard", 10))
    s.ground(8, climb_column(2, h=7.5, which="off"))
    s.step(-9.5, 14, enemy("LurkingBandit", 9), checkpoint(2))
    s.ground(16, nest("BatMan", 4), enemy("ZoombieWithStick", 9), old_tree(2))
    s.pit(4)
    s.ground(16, secret_room(2), enemy("SniperBandit", 12))
    s.ground(2, wall(0, 8, 2.0, name="tall trunk"), mossy(8))
    s.step(8, 6, coins(1, 0.6, 4))
    s.step(-8, 14, enemy("Dog_1", 8), coins(2, 0.6, 4), fireflies(4))
    s.end(to=(3, 12))


@plan(Z, 12, "The forest's exam: wolves, shooters, ambushers, the dead and their bones, bats, casters, goblins, the living wood and shields among every trap, thorns last")
def z3map12(s):
    s.entry(back=(3, 11))
    s.ground(16, old_tree(3), enemy("Dog_1", 12), fireflies(6))
    s.ground(12, trap("PoisonTrapController", 4, name="poison spitter"), enemy("Archer", 10))
    s.pit(4)
    s.ground(16, crows(1), hanging(7), trap("LightingConfig", 13, name="lightning post"))
    s.pit(12, mover("MovingPlatform", 1.5, -0.4, (6, 0), speed=2.2, name="moving bough"), flame("main", 7, 2.0))
    s.ground(14, checkpoint(2), nest("BatMan", 10), ladder(2, 3, rise=2.4, gap=3.5, which="off"))
    s.pit(6, trap("ShatterGround", 1.5, -0.5, name="crumbling roots"), trap("ShatterGround", 4.5, -0.5, name="crumbling roots"))
    s.ground(14, enemy("ZoombiePutrid", 6), enemy("LurkingBandit", 11))
    s.step(2, 12, trap("SwingTrapController", 6, name="swinging log"), checkpoint(11))
    s.ground(22, enemy("StrongGoblin", 7), enemy("GhostTree", 16), old_tree(3))
    s.ground(6, wall(0, 1.5, 1.0, name="fallen log"))
    s.ground(16, enemy("SkeletonLightning", 4), secret_room(8))
    s.ground(14, enemy("Skeleton_1", 5), enemy("SkeletonFire", 11), fireflies(2), gather(2, "Reed"))
    s.step(-2, 14, thorns(4, 2), enemy("ManEaterFlower", 10))
    s.ground(22, enemy("ShieldSoldier", 6), enemy("Skeleton_1", 16))
    s.end(to=(3, 99))
