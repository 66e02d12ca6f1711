/*
 * Reads the set pieces that make up the level's scenery, from rolling boulders to tunnels.
 * ReadSetPiece passes a piece here once its kind is known; ReadScenery fills the same
 * SetPieceData, settling name, trigger and place first and the kind's own fields after. It uses
 * the reader's spline, road length, ramps and gaps, so it has to run after those are read.
 */
using System.Numerics;

namespace Skyvault.Content.Levels;

public static partial class LevelLoader
{
    /// <summary>The scenery kinds: movers, signs, fires, lamps, things that appear, tunnels.</summary>
    // Built on first use: the set-piece kinds list (another file) takes these in while the class initialises.
    public static string[] SceneryKinds => _sceneryKinds ??= new[] { "runner", "pingPong", "windmill", "sign", "fire", "lights", "appear", "tunnel" };
    /// <summary>
    /// Null until SceneryKinds is first asked. C# fixes no order between static initialisers spread
    /// over a partial class, so a plainly initialised array could still be null when SetPieceKinds
    /// is built.
    /// </summary>
    static string[]? _sceneryKinds;

    static readonly string[] RunnerModels = { "boulder", "cart" };
    static readonly string[] AppearModels = { "barriers", "cones" };
    static readonly string[] SignTextures = { "chevrons", "arrows", "stripes" };

    sealed partial class Reader
    {
        SetPieceData ReadScenery(JObj o, SetPieceData p)
        {
            p.name = o.Str("name", p.kind switch
            {
                "runner" => "Runner", "pingPong" => "Swinging Barrier", "windmill" => "Windmill", "sign" => "Moving Sign",
                "fire" => "Fire Barrel", "lights" => "Lamp Row", "appear" => "Roadblock", _ => "Tunnel",
            });
            // A runner or an appearing piece waits for a trigger and must have one; for the other
            // kinds a trigger is an error rather than something to ignore.
            bool triggered = p.kind is "runner" or "appear";
            if (triggered) p.trigger = ReadSetPieceTrigger(o.Obj("trigger"));
            else if (o.Has("trigger")) throw o.FailAt("trigger", $"a {p.kind} runs by itself and takes no trigger");
            if (p.kind == "tunnel")
            {
                if (o.Has("place")) throw o.FailAt("place", "a tunnel is laid over the road from \"from\" to \"to\" and takes no place");
            }
            else p.place = ReadSubPlacement(o, "place");
            switch (p.kind)
            {
                case "runner":
                    p.model = o.Word("model", RunnerModels, "boulder");
                    p.lifeTime = o.Float("lifeTime", 0.5f, 120f, 8f);
                    p.acceleration = o.Float("acceleration", 0.01f, 20f, 1f);
                    p.scale = o.Float("scale", 0.2f, 5f, 1f);
                    break;
                case "pingPong":
                    // Without ends the swing runs from x -4 to x 4. One end alone may be given;
                    // the distance check below then measures it against the other's default.
                    p.from = o.Vec3OrNull("from", -100f, 100f) ?? new Vector3(-4f, 0f, 0f);
                    p.to = o.Vec3OrNull("to", -100f, 100f) ?? new Vector3(4f, 0f, 0f);
                    p.speed = o.Float("speed", 0.05f, 20f, 1.5f);
                    p.factor = o.Float("factor", 0.01f, 1f, 1f);
                    if (Vector3.Distance(p.from, p.to) < 0.1f) throw o.FailAt("to", "is where \"from\" is; a swing needs two ends apart");
                    break;
                case "windmill":
                    p.turn = o.Vec3OrNull("turn", -90f, 90f) ?? new Vector3(0f, 0f, 3f);
                    p.delay = o.Float("delay", 0f, 600f, 0f);
                    p.scale = o.Float("scale", 0.2f, 5f, 1f);
                    break;
                case "sign":
                    p.texture = o.Word("texture", SignTextures, "chevrons");
                    p.scrollU = o.Bool("scrollU", true);
                    p.scrollV = o.Bool("scrollV", false);
                    p.speed = o.Float("speed", 0f, 20f, 0.5f);
                    p.blink = o.Bool("blink", false);
                    break;
                case "fire":
                    p.speed = o.Float("speed", 0.05f, 20f, 1f);
                    p.scale = o.Float("scale", 0.3f, 4f, 1f);
                    break;
                case "lights":
                    p.count = o.Int("count", 1, 40, 6);
                    p.spacing = o.Float("spacing", 1f, 200f, 12f);
                    p.delay = o.Float("delay", 0f, 600f, 2.5f);
                    p.nextDelay = o.Float("nextDelay", 0f, 60f, 0.6f);
                    if (!p.place.onRoad) throw o.FailAt("place", "a row of lamps runs along the road: give \"at\" (and \"offset\") for its first lamp");
                    // Six lamps 12 m apart reach 60 m past the first, so on an open 500 m road the
                    // first may stand at 440 m at most. A closed road skips the test, since
                    // distances there can run on over the seam.
                    if (!_spline.closed && p.place.at + (p.count - 1) * p.spacing > _length)
                        throw o.FailAt("count", $"{p.count} lamps {JObj.Num(p.spacing)} m apart run past the road's end");
                    break;
                case "appear":
                    p.model = o.Word("model", AppearModels, "barriers");
                    p.count = o.Int("count", 1, 20, 3);
                    p.spacing = o.Float("spacing", 0.5f, 20f, 3f);
                    p.hideAfter = o.Float("hideAfter", 0f, 600f, 0f);
                    break;
                case "tunnel":
                    p.fromAt = Distance(o, "from");
                    p.toAt = Distance(o, "to");
                    p.height = o.Float("height", 5f, 30f, 7.5f);
                    // The difference is signed, so a "to" behind "from" fails here as well: 480 to
                    // 30 gives -450. A tunnel therefore cannot cross a closed road's seam.
                    if (p.toAt - p.fromAt < 20f) throw o.FailAt("to", "must lie at least 20 m after \"from\" (a tunnel runs the race's way)");
                    if (p.toAt - p.fromAt > 1000f) throw o.FailAt("to", "makes a tunnel over 1000 m long");
                    foreach (var r in _d.ramps)
                    {
                        // A ramp without a gap counts up to its lip; one with a gap counts to
                        // GapEnd plus the landing's length, or plus 0 without a landing. With
                        // GapEnd 300 and a 20 m landing, end is 320, and a tunnel from 325 m is
                        // refused because 320 > 315.
                        float end = r.gap > 0f ? r.GapEnd + (r.landing?.length ?? 0f) : r.LipDistance;
                        if (r.place.onRoad && r.place.at < p.toAt + 10f && end > p.fromAt - 10f)
                            throw o.FailAt("from", $"the tunnel would cover the ramp \"{r.name}\"; keep jumps in the open");
                    }
                    // Gaps listed on their own belong to no ramp, so the shared list is searched
                    // too, with the same 10 m margin.
                    foreach (var g in _gaps)
                        if (g.from < p.toAt + 10f && g.to > p.fromAt - 10f) throw o.FailAt("from", $"the tunnel would span the road gap of {g.path}");
                    break;
            }
            o.End();
            return p;
        }
    }
}
