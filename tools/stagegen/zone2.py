"""Zone 2, the fishing village in the morning mist: piers over the water, boats to ride, ropes and nets, and the
harbour's shooters, hounds and the drowned; stages 4 and 8 (mini-bosses) and 99 are built elsewhere. Water drowns
like a pit."""
from stagegen import (plan, enemy, spikes, trap, mover, plat, block, wall, flame, checkpoint, coins, decor,
                      secret_room, climb_column, ladder, gather, box, traced, piece)

Z = 2

# a stage's far end seen beside its end gate: the timber of a boathouse, not a bare slab
BOATHOUSE_END = {"fill": "#ff6e5a48", "top": "#ff8c7660"}


def boat(at, travel, speed=1.8):
    return mover("MovingPlatform", at, -0.4, travel, speed, name="boat")


def berth_lantern(at):
    """A lantern near the jetty's end (at, 1.0 before the water) that burns while the boat lies in its berth."""
    return piece("GroundTrigger", at, name="berth lantern")


def glow(at, dy):
    """A ring of light turning slowly behind a flame out of the way."""
    return piece("AutoRotator", at, dy, name="flame glow")


def walkway(at, dy, w):
    """A slung walkway (one-way, jumped up through) whose top is dy over the ground, from at to at + w."""
    return traced("OneSideFloorAdjustBoxCollider", [(at, dy - 0.5), (at + w, dy - 0.5)], name="slung walkway")


def warehouse(w, h=11.0, reborn=None):
    """The warehouse's dark timber inside, w long from here, shown once the hero has come in through its door; a
    second switch where he is reborn (`reborn`, the checkpoint inside) shows it again as he walks on."""
    def build(s):
        inside = s.rect("decor", "warehouse inside", s.x, s.h, w, h, fill="#ff4e4034", top="#ff6e5a48",
                        sortingLayer="Default", order=-3, hidden=True)
        s.point("decor", "warehouse door", s.x + 0.5, s.h, type="TurnOnOffBackground", background=("object", inside["id"]))
        if reborn is not None:
            s.point("decor", "warehouse switch", s.x + reborn, s.h, type="TurnOnOffBackground", background=("object", inside["id"]))
    return build


@plan(Z, 1, "Piers over the water: water gaps drown like pits; the outskirts' soldiers keep the first jetties; a turning glow marks the flame up the ledges")
def z2map1(s):
    s.entry(back=None)
    s.ground(18, decor("post", 5), decor("nets", 10))
    s.water(3)
    s.ground(14, enemy("Soldier", 9), coins(2, 0.6, 3))
    s.water(4, flame("main", 2, 2.6))
    s.ground(16, checkpoint(2), enemy("SpearSoldier", 11), decor("post", 6))
    s.ground(14, glow(6.5, 6.0), ladder(1, 2, rise=2.4, which="off"))
    s.water(5)
    s.ground(14, enemy("ShieldSoldier", 9), gather(3, "Iron"))
    s.step(1.5, 12, decor("nets", 3), secret_room(6))
    s.water(3.5)
    s.ground(14, checkpoint(2), enemy("Soldier", 10))
    s.water(4)
    s.ground(14, enemy("SpearSoldier", 8), decor("post", 3))
    s.water(3)
    s.ground(10, coins(2, 0.6, 4))
    s.end(to=(2, 2), **BOATHOUSE_END)


@plan(Z, 2, "Shots from afar: archers and snipers take aim (watch them draw) from the far end of a pier; close in between shots")
def z2map2(s):
    s.entry(back=(2, 1))
    s.ground(20, decor("post", 4), enemy("Archer", 17))
    s.water(3.5)
    s.ground(16, block(4, 2.5, 3, 0.5, name="crate stack", tone="platform"), flame("main", 5.5, 3.4), enemy("Archer", 13))
    s.ground(10, checkpoint(2), gather(6, "FireFlower"))
    s.water(4)
    s.ground(18, enemy("Sniper", 14), ladder(2, 3, rise=2.2, gap=3.5, which="off"))
    s.water(3)
    s.ground(16, enemy("Soldier", 6), enemy("Archer", 13), decor("nets", 2))
    s.step(2, 12, checkpoint(2), climb_column(6))
    s.water(4)
    s.ground(16, enemy("Sniper", 10), enemy("SpearSoldier", 14))
    s.step(-2, 12, enemy("Archer", 9), coins(2, 0.6, 3))
    s.end(to=(2, 3))


@plan(Z, 3, "Boats: ride a rocking boat across open water (the berth lantern burns while the boat is in); a bomber waits on the far jetty")
def z2map3(s):
    s.entry(back=(2, 2))
    s.ground(16, decor("nets", 6), berth_lantern(15.0))
    s.water(11, boat(1.5, (5, 0)), flame("main", 5.5, 2.0))
    s.ground(14, enemy("Kamikaze", 10), checkpoint(2), gather(5, "Herbal"))
    s.water(4)
    s.ground(10, ladder(1, 2, rise=2.4, which="off"), berth_lantern(9.0))
    s.water(13, boat(1.5, (7, 0), speed=2.2))
    s.ground(14, enemy("Soldier", 8), checkpoint(2))
    s.water(10, boat(3.5, (0, 2.5), speed=1.4))
    s.ground(14, enemy("Kamikaze", 9), secret_room(2))
    s.ground(6)
    s.water(12, boat(1.5, (6, 0), speed=2.0))
    s.ground(14, enemy("Archer", 11), coins(2, 0.6, 3))
    s.end(to=(2, 4))


@plan(Z, 5, "The drowned: a stick zombie soaks up blades and swings hard; a putrid one lobs rot from afar; keep moving")
def z2map5(s):
    s.entry(back=(2, 4))
    s.ground(22, decor("post", 4), enemy("ZoombieWithStick", 18))
    s.water(3.5)
    s.ground(16, flame("main", 6, 2.8), plat(4.5, 2.0, 3), checkpoint(1))
    s.ground(16, enemy("ZoombiePutrid", 13), ladder(1, 2, rise=2.4, which="off"))
    s.water(4)
    s.ground(18, enemy("Soldier", 8), enemy("ZoombieWithStick", 14))
    s.step(2, 10, checkpoint(2), gather(6, "Iron", 2))
    s.water(3)
    s.ground(16, secret_room(2), enemy("ZoombiePutrid", 13))
    s.step(-2, 18, enemy("SpearSoldier", 8), enemy("ZoombieWithStick", 14), coins(2, 0.6, 4))
    s.end(to=(2, 6))


@plan(Z, 6, "Rope walks over the harbour: narrow one-way planks high up, a bombard lobbing shells at them; slung walkways climb to a flame")
def z2map6(s):
    s.entry(back=(2, 5))
    s.ground(16, decor("nets", 4))
    s.water(14, plat(1.5, 1.0, 3, name="rope plank"), plat(6, 1.8, 3, name="rope plank"), plat(10.5, 1.0, 2.5, name="rope plank"),
            flame("main", 7.5, 2.6))
    s.ground(14, enemy("BombardGuard", 11), checkpoint(2))
    s.ground(8, walkway(1, 2.4, 3), walkway(5, 4.8, 3), flame("off", 6.5, 5.6))
    s.water(12, plat(1.5, 0.5, 3, name="rope plank"), plat(7, 1.5, 3, name="rope plank"))
    s.ground(14, enemy("Archer", 10), checkpoint(3))
    s.step(2, 12, enemy("BombardGuard", 9), secret_room(1))
    s.water(14, plat(1.5, 0.0, 3, name="rope plank"), plat(6, 1.2, 3, name="rope plank"), plat(10.5, 0.2, 2.5, name="rope plank"))
    s.step(-2, 16, enemy("Soldier", 8), coins(2, 0.6, 4))
    s.end(to=(2, 7))


@plan(Z, 7, "Hounds on the quay: guard dogs rush in low and fast; rotten planks crumble underfoot")
def z2map7(s):
    s.entry(back=(2, 6))
    s.ground(20, decor("post", 3), enemy("GuardDog", 16))
    s.water(6, trap("ShatterGround", 1.5, -0.5, name="rotten planks"), trap("ShatterGround", 4.5, -0.5, name="rotten planks"),
            flame("main", 3, 1.6))
    s.ground(18, enemy("GuardDog", 7), checkpoint(2), ladder(4, 2, rise=2.4, which="off"))
    s.water(3.5)
    s.ground(16, enemy("GuardDog", 8), enemy("GuardDog", 13))
    s.water(9, *[trap("ShatterGround", 1.5 + 3 * i, -0.5, name="rotten planks") for i in range(3)])
    s.ground(16, checkpoint(2), secret_room(5), enemy("SpearSoldier", 13))
    s.water(4)
    s.ground(16, enemy("GuardDog", 8), enemy("Archer", 13), coins(2, 0.6, 4), gather(11, "FireFlower"))
    s.end(to=(2, 8))


@plan(Z, 9, "Bandits of the fish market: a bandit marksman shoots from the rooftops; climb to meet him or slip past below; crates to break for coin")
def z2map9(s):
    s.entry(back=(2, 8))
    s.ground(18, decor("nets", 4), enemy("SniperBandit", 15))
    s.water(3)
    s.ground(14, block(3, 2.6, 6, 0.5, name="market roof", tone="platform"), flame("main", 6, 3.4), enemy("Markman", 12))
    s.ground(10, checkpoint(2), box(6))
    s.water(4)
    s.ground(16, enemy("SniperBandit", 13), ladder(1, 3, rise=2.2, gap=3.5, which="off"), gather(9, "Iron"))
    s.step(2, 14, enemy("GuardDog", 8), climb_column(10))
    s.water(3.5)
    s.ground(14, checkpoint(2), enemy("Markman", 11))
    s.step(-2, 16, enemy("SniperBandit", 12), enemy("Soldier", 7), coins(2, 0.6, 3))
    s.end(to=(2, 10))


@plan(Z, 10, "Cargo lifts and presses: ride lifts up the warehouse, time the cargo presses, keep your feet on a sliding block of the fish store's ice; inside the warehouse its dark timber closes round; shields guard the loading bays among cargo crates")
def z2map10(s):
    s.entry(back=(2, 9))
    s.ground(16, decor("nets", 4))
    s.pit(8, mover("MovingPlatform", 3.5, -0.4, (0, 3), speed=1.5, name="cargo lift"), to=5.0)
    s.ground(14, warehouse(26, reborn=12), trap("Crusher", 5, 3.0, name="cargo press"), flame("main", 9, 1.0), checkpoint(12))
    s.ground(12, enemy("ShieldSoldier", 7))
    s.step(-3, 10, ladder(1, 2, rise=2.4, which="off"))
    s.water(11, mover("IcePlatform", 1.5, -0.4, (5, 0), speed=1.8, name="ice block"))
    s.ground(14, trap("Crusher", 4, 3.0, name="cargo press"), trap("Crusher", 9, 3.0, name="cargo press"), checkpoint(12))
    s.ground(12, enemy("ShieldSpearSoldier", 7), secret_room(1), box(10))
    s.pit(8, mover("MovingPlatform", 3.5, -0.4, (0, 3), speed=1.5, name="cargo lift"), to=5.0)
    s.ground(14, enemy("Archer", 10), gather(4, "Herbal"))
    s.step(-3, 12, coins(2, 0.6, 4))
    s.end(to=(2, 11), **BOATHOUSE_END)


@plan(Z, 11, "A storm on the docks: lightning posts strike in turns; read the glow, cross between strikes under archers' fire")
def z2map11(s):
    s.entry(back=(2, 10))
    s.ground(18, decor("post", 4), trap("LightingConfig", 14, name="lightning post"))
    s.water(3.5)
    s.ground(16, trap("LightingConfig", 5, name="lightning post"), enemy("Archer", 13), flame("main", 9, 2.8))
    s.ground(8, checkpoint(2), gather(5, "FireFlower"))
    s.water(12, boat(1.5, (6, 0), speed=2.2))
    s.ground(16, trap("LightingConfig", 6, name="lightning post"), enemy("SniperBandit", 13), ladder(1, 2, rise=2.4, which="off"))
    s.step(2, 12, checkpoint(2), trap("LightingConfig", 8, name="lightning post"))
    s.water(4)
    s.ground(16, enemy("ZoombieWithStick", 10), climb_column(4))
    s.step(-2, 14, trap("LightingConfig", 6, name="lightning post"), enemy("Archer", 11), coins(2, 0.6, 3))
    s.end(to=(2, 12))


@plan(Z, 12, "The harbour's exam: boats and ice, rope planks, rotten boards, lifts and presses under shooters, hounds and the drowned")
def z2map12(s):
    s.entry(back=(2, 11))
    s.ground(16, enemy("Archer", 13))
    s.water(11, mover("IcePlatform", 1.5, -0.4, (5, 0), speed=1.8, name="ice block"))
    s.ground(14, enemy("GuardDog", 9), trap("LightingConfig", 12, name="lightning post"), gather(4, "Iron"))
    s.water(6, trap("ShatterGround", 1.5, -0.5, name="rotten planks"), trap("ShatterGround", 4.5, -0.5, name="rotten planks"),
            flame("main", 3, 1.6))
    s.ground(14, checkpoint(2), enemy("ZoombieWithStick", 10), ladder(2, 3, rise=2.2, gap=3.5, which="off"))
    s.water(12, plat(1.5, 0.5, 3, name="rope plank"), plat(7, 1.5, 3, name="rope plank"))
    s.ground(14, enemy("BombardGuard", 11))
    s.pit(8, mover("MovingPlatform", 3.5, -0.4, (0, 3), speed=1.5, name="cargo lift"), to=5.0)
    s.ground(14, trap("Crusher", 5, 3.0, name="cargo press"), checkpoint(11))
    s.ground(12, enemy("SniperBandit", 9), secret_room(1))
    s.step(-3, 14, enemy("Kamikaze", 8), enemy("ShieldSpearSoldier", 12))
    s.water(4)
    s.ground(14, enemy("ZoombiePutrid", 10), coins(2, 0.6, 4), box(6))
    s.end(to=(2, 99))
