/*
 * Turns the level file's set pieces into live objects under one "SetPieces" group. SetPieces walks
 * the list in order and hands each piece to a builder picked by its kind, with scenery and physics
 * kinds passed on to other methods of Ctx. Triggered pieces follow one pattern: PieceTrigger makes
 * the zone, a component on it gets references to the bodies and effects, and that component acts
 * during play. Poses come from the track in _t as world positions, so builders can parent freely.
 * The root in _b must exist before SetPieces runs, and so must the route if the level has a flyer.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

public sealed partial class LevelBuild
{
    /// <summary>The "SetPieces" group: one object per set piece of the level file, in its order.</summary>
    public GameObject setPieces = null!;
}

public static partial class LevelBuilder
{
    sealed partial class Ctx
    {
        // Level (root)
        //   SetPieces    Helicopter / Drone (fly the route), Hurled Rock, Falling Container, Spikes, Police Car, Airliner
        public void SetPieces()
        {
            var group = _b.setPieces = Child(_b.root, "SetPieces");
            // Made at the first rock and reused by later ones, so a level without rocks never
            // builds a factory.
            PropFactory? rocks = null;
            foreach (var p in _d.setPieces)
            {
                // Kinds match exactly, case included. What isn't listed goes to Scenery, whose own
                // switch has no default, so a kind unknown to both builds nothing and raises no
                // error.
                switch (p.kind)
                {
                    case "helicopter":
                    case "drone": Flyer(group.transform, p); break;
                    case "rock": Rock(group.transform, p, rocks ??= new PropFactory(_look, _d.theme)); break;
                    case "container": Container(group.transform, p); break;
                    case "spikes": SpikeStrip(group.transform, p); break;
                    case "police": Police(group.transform, p); break;
                    case "airliner": Airliner(group.transform, p); break;
                    case "explosion": Explosion(group.transform, p); break;
                    case "bridge": Bridge(group.transform, p); break;
                    case "parabola" or "fallingObjects" or "debris" or "crates" or "movingTraffic" or "movingVehicle": PhysicsPiece(group.transform, p); break;
                    default: Scenery(group.transform, p); break;
                }
            }
        }

        /// <summary>
        /// Makes the zone that sets a piece off, standing on its pose: the box centre is raised by
        /// half its height, so the default 8 high box has its centre at 4 and spans 0 to 8.
        /// </summary>
        GameObject PieceTrigger(string name, Transform parent, SetPieceTriggerData t)
        {
            var (pos, rot) = _t.Pose(t.place);
            // The default width depends on where along the road the trigger lies. Off the road,
            // place.at isn't used for this; the position is projected onto the track to get a
            // distance instead.
            float s = t.place.onRoad ? t.place.at : _t.Project(pos).distance;
            // Zero size means "fit the road". Only a size with all three components zero counts;
            // (0, 5, 4) would be taken as given.
            var size = t.size == Vector3.Zero ? new Vector3(AcrossRoad(s), 8f, 4f) : t.size;
            return Trigger(name, parent, pos, rot, size, new Vector3(0, size.Y * 0.5f, 0));
        }

        /// <summary>
        /// Position and rotation are in world space and set after parenting, so callers pass track
        /// poses unchanged even when the parent is itself posed.
        /// </summary>
        static GameObject Empty(string name, Transform parent, Vector3 position, Quaternion rotation)
        {
            var go = new GameObject(name, parent);
            go.transform.SetPositionAndRotation(position, rotation);
            return go;
        }

        /// <summary>
        /// Adds a looping, fully positional sound, at full volume within min. The callers here pass
        /// play: false, so adding it starts nothing. A second loop on the same object would share
        /// the one MuteFollower.
        /// </summary>
        static AudioSource Loop(GameObject go, AudioClip clip, float min, float max, bool play)
        {
            var a = go.AddComponent<AudioSource>();
            a.clip = clip;
            a.loop = true;
            a.playOnAwake = play;
            a.spatialBlend = 1f;
            a.minDistance = min;
            a.maxDistance = max;
            // Rotor, siren and jet loops go quiet with the game's mute switch like every other sound.
            if (go.GetComponent<MuteFollower>() is null) go.AddComponent<MuteFollower>();
            return a;
        }

        /// <summary>
        /// Helicopter and drone run the same script over the route's waypoints; IsDrone, the sound
        /// range and the model parts set them apart. Neither has a trigger.
        /// </summary>
        void Flyer(Transform parent, SetPieceData p)
        {
            bool drone = p.kind == "drone";
            var go = new GameObject(p.name, parent);
            var heli = go.AddComponent<Helicopterscript>();
            heli.Waypointcontainer = _b.route.transform;
            heli.IsDrone = drone;
            heli.Followspeed = p.followSpeed;
            heli.Heightvalue = p.height;
            heli.Checkdistancetoplayer = p.checkDistance;
            heli.Animtype = p.animType;
            heli.Anim = go.AddComponent<Animator>();
            Loop(go, SetPieceSounds.Rotor, drone ? 3f : 15f, drone ? 40f : 250f, play: false);
            Renderable("Body", go.transform, drone ? SetPieceModels.DroneBody() : SetPieceModels.HelicopterBody(), SetPieceModels.Materials, isStatic: false);
            if (drone)
            {
                // The camera is a separate child so that the script can move it apart from the
                // body; a helicopter leaves Cameraobj unset.
                var cam = Renderable("Camera", go.transform, SetPieceModels.DroneCamera(), new[] { SetPieceModels.Paint }, isStatic: false);
                cam.transform.localPosition = new Vector3(0, 0.1f, 0.3f);
                heli.Cameraobj = cam.transform;
            }
            else
            {
                var rotor = Renderable("Rotor", go.transform, SetPieceModels.HelicopterRotor(), new[] { SetPieceModels.Paint }, isStatic: false);
                rotor.transform.localPosition = new Vector3(0, 3.35f, 0.4f);
                rotor.AddComponent<RotorSpin>();
            }
            // The first waypoint until it takes off, so the intro already sees it over the grid.
            if (_b.route.transform.childCount > 0) go.transform.position = _b.route.transform.GetChild(0).position + Vec.Up * Helicopterscript.StartHeight;
        }

        /// <summary>
        /// Needs a trigger in the data: the "!" only quiets the compiler, and a missing one fails
        /// inside PieceTrigger. The throw runs from the pose of place to the pose of target, both
        /// handed over as empty transforms.
        /// </summary>
        void Rock(Transform parent, SetPieceData p, PropFactory factory)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            var piece = trigger.AddComponent<fallingandblast>();
            var (from, fromRot) = _t.Pose(p.place);
            var (to, toRot) = _t.Pose(p.target);
            piece.Rockposs = Empty("RockStart", trigger.transform, from, fromRot).transform;
            piece.Targetobj = Empty("RockTarget", trigger.transform, to, toRot).transform;
            // The rock waits hidden under the trigger; each throw is a copy of it.
            var prop = factory.Make("rock", new System.Random(_d.number * 31 + parent.childCount), false);
            // The prop's seed is level number × 31 plus the group's child count, this trigger
            // included: 94 for the first piece of level 3. Rebuilding a level therefore repeats
            // the seed, while adding or removing a piece earlier in the list changes it for later
            // rocks.
            var rock = Renderable("RockTemplate", trigger.transform, prop.mesh, prop.materials, isStatic: false);
            rock.transform.localScale = new Vector3(p.scale);
            var box = rock.AddComponent<BoxCollider>();
            // Props without a box centre of their own get one 0.6 above their origin.
            box.center = prop.boxCenter ?? new Vector3(0, 0.6f, 0);
            box.size = prop.boxSize;
            var rb = rock.AddComponent<Rigidbody>();
            rb.mass = p.mass;
            rb.isKinematic = true;
            rock.SetActive(false);
            piece.rockprefab = rock;
        }

        void Container(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            var piece = trigger.AddComponent<fallcotainer>();
            var (pos, rot) = _t.Pose(p.place);
            var size = new Vector3(6.1f, 2.6f, 2.44f);
            // The minimum of 3 applies to the frame only; the container still hangs at place.up.
            // With up = 6 the frame is 6 + 2.6 + 1 = 9.6 high; with up = 1 it is 6.6 high and the
            // container sits at 1.
            float hang = MathF.Max(3f, p.place.up);
            // The pose already includes place.up, so taking it off again along the piece's own up
            // axis puts the gantry's feet on the ground.
            var rig = Empty("Gantry", parent, pos - rot.Rotate(Vec.Up) * p.place.up, rot);
            Renderable("Frame", rig.transform, SetPieceModels.Gantry(size.X + 2f, hang + size.Y + 1f), new[] { SetPieceModels.Paint }, isStatic: false);
            var box = Renderable("Container", parent, SetPieceModels.Container(size), new[] { SetPieceModels.Paint }, isStatic: false);
            box.transform.SetPositionAndRotation(pos, rot);
            var col = box.AddComponent<BoxCollider>();
            col.size = size;
            col.center = new Vector3(0, size.Y * 0.5f, 0);
            var rb = box.AddComponent<Rigidbody>();
            rb.mass = p.mass;
            piece.conrigidbodies = rb;
            // A child of the container, 0.2 above its roof, so the sparks travel with it as it
            // falls.
            var blast = Empty("Blast", box.transform, pos + rot.Rotate(Vec.Up) * (size.Y + 0.2f), rot);
            ParticlePresets.Sparks(blast);
            blast.SetActive(false);
            piece.blast = blast;
            // Parented to the group and not to the container, so the dust stays on the ground
            // below the hanging place.
            var dust = Empty("Dust", parent, pos - rot.Rotate(Vec.Up) * p.place.up, rot);
            ParticlePresets.Dust(dust);
            dust.SetActive(false);
            piece.dusts = dust;
            piece.Force = 10f;
        }

        /// <summary>A blast of flame, sparks and smoke at its place when a car enters the trigger (the fire, if any, gives way to it).</summary>
        void Explosion(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            // The tag is how explosioncontrol can tell a player-only blast; otherwise the trigger
            // keeps the tag it was made with.
            if (p.playerOnly) trigger.tag = explosioncontrol.PlayerOnlyTag;
            var piece = trigger.AddComponent<explosioncontrol>();
            var (pos, rot) = _t.Pose(p.place);
            var blast = Empty("Blast", parent, pos, rot);
            ParticlePresets.Flame(blast);
            // Sparks and smoke are children of the blast, so switching that one object on or off
            // covers all three effects.
            ParticlePresets.Sparks(Empty("Sparks", blast.transform, pos, rot));
            ParticlePresets.Smoke(Empty("Smoke", blast.transform, pos + Vec.Up, rot));
            blast.SetActive(false);
            piece.Effect = blast;
            if (p.fire)
            {
                // Unlike the blast, the fire is left active and so burns from the start. Without
                // p.fire, Fireeffect stays unset.
                var fire = Empty("Fire", parent, pos, rot);
                ParticlePresets.Flame(fire);
                piece.Fireeffect = fire;
            }
        }

        /// <summary>
        /// A footbridge on two piers, its deck in pieces held still until the player enters the trigger: then they
        /// fall, with dust and sparks (any racer entering hears the crack, pooled sound 16).
        /// </summary>
        void Bridge(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            var piece = trigger.AddComponent<bridgeblast>();
            var (pos, rot) = _t.Pose(p.place);
            var ground = pos - rot.Rotate(Vec.Up) * p.place.up;
            // Piers and deck both use this height, so a bridge given less than 2 is raised as a
            // whole and stays joined.
            float deckHeight = MathF.Max(2f, p.place.up);
            var across = rot.Rotate(Vec.Right);
            // One mesh serves both piers. Its centre is at half its height, which puts its foot at
            // the origin and lets each pier be placed at ground level.
            var pier = MeshBuilder.Box(new Vector3(1.2f, deckHeight, 1.6f), new Vector3(0f, deckHeight * 0.5f, 0f), new Color(0.55f, 0.53f, 0.5f));
            foreach (float side in new[] { -0.5f, 0.5f })
            {
                var post = Renderable("Pier", parent, pier, new[] { SetPieceModels.Paint }, isStatic: false);
                post.transform.SetPositionAndRotation(ground + across * (side * p.span), rot);
            }
            // Span 12 in 4 pieces gives a length of 3 and deck centres at -4.5, -1.5, 1.5 and 4.5
            // from the middle. Each piece is cut 0.05 short, so neighbouring colliders don't
            // touch.
            float length = p.span / p.pieces;
            var deckSize = new Vector3(length - 0.05f, 0.4f, 2.4f);
            var deckMesh = MeshBuilder.Box(deckSize, null, new Color(0.62f, 0.45f, 0.3f));
            for (int i = 0; i < p.pieces; i++)
            {
                var deck = Renderable($"Deck {i + 1}", parent, deckMesh, new[] { SetPieceModels.Paint }, isStatic: false);
                deck.transform.SetPositionAndRotation(ground + across * (-0.5f * p.span + (i + 0.5f) * length) + rot.Rotate(Vec.Up) * deckHeight, rot);
                deck.AddComponent<BoxCollider>().size = deckSize;
                var rb = deck.AddComponent<Rigidbody>();
                rb.mass = p.mass;
                // Kinematic bodies ignore gravity, which is what holds the deck up; bridgeblast
                // gets them through the list below.
                rb.isKinematic = true;
                piece.Allrigidbodies.Add(rb);
            }
            var effect = Empty("Collapse", parent, ground + rot.Rotate(Vec.Up) * deckHeight, rot);
            ParticlePresets.Dust(effect);
            ParticlePresets.Sparks(Empty("Sparks", effect.transform, effect.transform.position, rot));
            effect.SetActive(false);
            piece.Effect = effect;
        }

        void SpikeStrip(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            var piece = trigger.AddComponent<spikesactive>();
            var (pos, rot) = _t.Pose(p.place);
            float s = p.place.onRoad ? p.place.at : _t.Project(pos).distance;
            // Spans the road at the strip's own distance, capped at 30: a road 36 across gets a
            // strip of 30, leaving 3 free on each side if centred.
            float width = MathF.Min(AcrossRoad(s), 30f);
            var strip = Renderable("SpikeStrip", parent, SetPieceModels.Spikes(width), new[] { SetPieceModels.Paint }, isStatic: false);
            // Lifted slightly so that its underside doesn't coincide with the road surface and
            // flicker.
            strip.transform.SetPositionAndRotation(pos + rot.Rotate(Vec.Up) * 0.02f, rot);
            // Driving over them is a crash, like any obstacle.
            var hit = strip.AddComponent<BoxCollider>();
            // A trigger collider reports the contact without pushing the car; the Obstacle tag
            // marks what was hit.
            hit.isTrigger = true;
            hit.size = new Vector3(width, 0.6f, 0.8f);
            hit.center = new Vector3(0, 0.3f, 0);
            strip.tag = "Obstacle";
            strip.layer = TriggerLayer;
            piece.spikes = strip;
        }

        /// <summary>
        /// Has no separate trigger: the crash script sits on the car itself, next to its solid
        /// collider.
        /// </summary>
        void Police(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            var car = Renderable(p.name, parent, SetPieceModels.PoliceCar(), SetPieceModels.Materials, isStatic: false);
            car.transform.SetPositionAndRotation(pos, rot);
            var col = car.AddComponent<BoxCollider>();
            col.size = new Vector3(1.9f, 1.5f, 4.6f);
            // Height 1.5 around 0.85 spans 0.1 to 1.6, which keeps the box just clear of the road.
            col.center = new Vector3(0, 0.85f, 0);
            // Only the audio source depends on p.siren; the script receives the siren clip either
            // way.
            if (p.siren) Loop(car, SetPieceSounds.Siren, 5f, 10f, play: false);
            var crash = Empty("CrashSmoke", car.transform, pos + rot.Rotate(Vec.Up) * 1.2f, rot);
            ParticlePresets.Smoke(crash);
            crash.SetActive(false);
            var piece = car.AddComponent<Policevehilcecrash>();
            piece.Crashparticle = crash;
            piece.Sirensounds = new AudioClip?[] { SetPieceSounds.Siren };
        }

        void Airliner(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            var plane = Renderable(p.name, parent, SetPieceModels.Airliner(), SetPieceModels.Materials, isStatic: false);
            plane.transform.SetPositionAndRotation(pos, rot);
            var script = plane.AddComponent<Airplanescript>();
            script.Speed = p.speed;
            Loop(plane, SetPieceSounds.Jet, 30f, 400f, play: false);
            var anim = plane.AddComponent<Animator>();
            // Two zones drive one plane in two stages, Start and then Fly, sharing its script and
            // animator. Both triggers must be in the data. They hang under the group rather than
            // the plane, so they stay put when it moves.
            foreach (var (t, status, label) in new[] { (p.trigger!, Airplanetrigger.Planestatus.Start, "Roll"), (p.flyTrigger!, Airplanetrigger.Planestatus.Fly, "TakeOff") })
            {
                var go = PieceTrigger($"{p.name} {label}", parent, t);
                var trig = go.AddComponent<Airplanetrigger>();
                trig.airplanescript = script;
                trig.Planeanimator = anim;
                trig._currentplanestatus = status;
            }
        }
    }
}
