/*
 * Drives the timer, line and material blocks through small scenarios and checks what they report
 * or write. Two theories split a script into words, turn each word into one call or a run of
 * frames, and compare a compact text result with the expected one; the material theory picks a
 * single operation by name instead. Every test builds its own world, so no state passes between
 * cases. The final test wires the three blocks together through their events and measures memory
 * allocated while frames run.
 */
using System.Globalization;
using System.Numerics;
using quillmoor.bridge;
using Zorvane.Engine;
using static Zorvane.Game.Tests.Blocks.BlockFixture;

namespace Zorvane.Game.Tests.Blocks;

/// <summary>The stopwatch, the two-point line and the material writer.</summary>
public class TimerLineMaterialTests
{
    /// <summary>
    /// Rounds to at most three decimals and drops trailing zeros, so 1.75 gives "1.75" and 2 gives
    /// "2". The invariant culture keeps the decimal point a point on every machine, as the expected
    /// strings need.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Script words: "s" start/resume, "p" pause, "x" stop, "off"/"on" deactivate/activate the object, a number that
    /// many frames of 0.25 s, "loop" wires the time-reached event to a restart. The result is every fire and stop with its reported time, then the last frame report
    /// (elapsed/normalized) and the final state.
    /// </summary>
    [Theory]
    [InlineData("s 4", "cur=1/0.5 t=1 run")]
    [InlineData("s 7", "cur=1.75/0.875 t=1.75 run")]
    [InlineData("s 8", "fire fire@2 cur=2/1 t=0 stopped")]
    [InlineData("s 8 6", "fire fire@2 cur=2/1 t=0 stopped")]
    [InlineData("s 8 s 4", "fire fire@2 cur=1/0.5 t=1 run")]
    [InlineData("loop s 10", "fire fire@2 cur=0.5/0.25 t=0.5 run")]
    [InlineData("loop s 16", "fire fire@2 fire fire@2 cur=2/1 t=0 run")]
    [InlineData("s 2 p 4", "cur=0.5/0.25 t=0.5 stopped")]
    [InlineData("s 2 p 4 s 2", "cur=1/0.5 t=1 run")]
    [InlineData("s 2 x 4", "stop@0.5 cur=0.5/0.25 t=0 stopped")]
    [InlineData("s 2 x s 2", "stop@0.5 cur=0.5/0.25 t=0.5 run")]
    [InlineData("s 2 off 6 on 2", "cur=1/0.5 t=1 run")]
    [InlineData("4", "t=0 stopped")]
    public void The_stopwatch_reports_fires_once_and_pauses_resumes_or_stops(string script, string expected)
    {
        World w = NewWorld();
        SceneObject o = Obj(w, "timer");
        QXB_TimerFunc timer = o.AddComponent<QXB_TimerFunc>();
        // With 0.25 s frames, a 2 s timer is reached on the eighth frame: after seven it stands at
        // 1.75, which is 0.875 normalized.
        timer.Timer = 2f;
        var journal = new Journal();
        // Stays null until a frame is reported, so the script "4", which never starts the timer,
        // yields no "cur=" part.
        string? current = null;
        float elapsed = 0f;
        // The elapsed value is stored here and read by the next listener, so the pair matches only
        // if the timer raises CurrentTimer before CurrentTimerWithNormalized. In the other order
        // "s 4" would give 0.75/0.5 instead of 1/0.5.
        timer.CurrentTimer.AddListener(v => elapsed = v);
        timer.CurrentTimerWithNormalized.AddListener(n => current = $"cur={F(elapsed)}/{F(n)}");
        // Both events go to one journal, so "fire fire@2" also fixes their order: the plain event
        // comes before the one carrying the time.
        timer.OnRaiseEvents.AddListener(journal.Noting0("fire"));
        timer.RaiseWithTimer.AddListener(v => journal.Note("fire@" + F(v)));
        timer.StopTimer.AddListener(v => journal.Note("stop@" + F(v)));

        foreach (string word in script.Split(' '))
        {
            switch (word)
            {
                case "s": timer.WaitAndRaiseTimer(); break;
                case "p": timer.PauseTimer(); break;
                case "x": timer.StopTimerFunc(); break;
                // The restart runs inside the fire itself, and the fire@ note that follows must
                // still say 2. In "loop s 10" eight frames reach the fire and the other two count
                // anew to 0.5.
                case "loop": timer.OnRaiseEvents.Wire(timer.WaitAndRaiseTimer); break;
                // Frames spent inactive do not count, but the run is kept: "s 2 off 6 on 2"
                // advances only four frames and ends at 1.
                case "off": o.SetActive(false); break;
                case "on": o.SetActive(true); break;
                default: Frames(w, int.Parse(word, CultureInfo.InvariantCulture), 0.25f); break;
            }
        }

        // An empty journal comes back as "-", which is left out so that quiet scripts start
        // directly with "cur=" or "t=".
        string notes = journal.Take();
        string result = (notes == "-" ? "" : notes + " ") + (current is null ? "" : current + " ")
            + $"t={F(timer._timer)} {(timer.Starter ? "run" : "stopped")}";
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// Script words: "add" targets the object at (5, 0, 0), "rm" removes with an unrelated object, "move" moves the
    /// target with <c>SetTargetPosition</c> to (0, 0, 9), "kill" destroys the target, "u" updates. The result is the
    /// line's two points.
    /// </summary>
    [Theory]
    [InlineData("add u", "(1,2,3) (5,1,0)")]
    [InlineData("u", "(0,0,0) (0,0,0)")]
    [InlineData("add u rm u", "(1,2,3) (5,1,0)")]
    [InlineData("add rm u", "(0,0,0) (0,0,0)")]
    [InlineData("add move u", "(1,2,3) (0,1,9)")]
    [InlineData("add kill u", "(0,0,0) (0,0,0)")]
    public void The_line_runs_from_start_to_target_plus_offset(string script, string expected)
    {
        World w = NewWorld();
        SceneObject beam = Obj(w, "beam");
        LineRenderer line = beam.AddComponent<LineRenderer>();
        QXB_LineRenderer block = beam.AddComponent<QXB_LineRenderer>();
        block.SetLineRenderer(line);
        block.SetStartPoint(Obj(w, "start", new Vector3(1f, 2f, 3f)).Transform);
        // The offset applies to the target end only: (5,0,0) becomes (5,1,0), while the start
        // stays at (1,2,3).
        block.OffsetPosition = new Vector3(0f, 1f, 0f);
        SceneObject target = Obj(w, "target", new Vector3(5f, 0f, 0f));
        SceneObject other = Obj(w, "other", new Vector3(-7f, 0f, 0f));

        foreach (string word in script.Split(' '))
        {
            switch (word)
            {
                case "add": block.AddTarget(target); break;
                // The object passed in is not the current target, yet the target is cleared all
                // the same. The next update then leaves the points as they were: still drawn after
                // "add u rm u", still zero after "add rm u".
                case "rm": block.RemoveTarget(other); Assert.Null(block.TargetLine); break;
                // The target object itself has to move, not just the end of the line. The
                // following update reads (0,0,9) and adds the offset, giving (0,1,9).
                case "move": block.SetTargetPosition(new Vector3(0f, 0f, 9f)); Assert.Equal(new Vector3(0f, 0f, 9f), target.Transform.Position); break;
                case "kill": target.Destroy(); Frames(w, 1); break;
                case "u": block.UpdateThis(); break;
            }
        }

        static string P(Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";
        Assert.Equal(expected, P(line.GetPosition(0)) + " " + P(line.GetPosition(1)));
        // Updating with no target, a removed one or a destroyed one must be silent as well as
        // harmless.
        Assert.Equal(0, Warnings(w, "QXB_LineRenderer"));
    }

    /// <summary>
    /// Two renderers (one per list, plus a destroyed one and a null) share a material with a third renderer outside
    /// the block. Every write lands in the listed renderers' own copies, under the right name, and nowhere else.
    /// </summary>
    [Theory]
    [InlineData("float", 0, "_Glow=0.75")]
    [InlineData("color", 0, "_Glow=red")]
    [InlineData("colorByName", 0, "_EmissionColor=red")]
    [InlineData("setThenColor", 0, "_Glow=blue")]
    [InlineData("float", 1, "-")]
    [InlineData("colorByName", 3, "-")]
    public void Material_writes_land_in_each_listed_renderers_own_copy_only(string op, int index, string expected)
    {
        World w = NewWorld();
        var shared = new Material("shared");
        MeshRenderer Renderer(string name)
        {
            MeshRenderer r = Obj(w, name).AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            return r;
        }
        MeshRenderer skin = Renderer("skin"), mesh = Renderer("mesh"), outside = Renderer("outside"), gone = Renderer("gone");
        // Destroyed and stepped before the lists are filled, so matSkin holds a null and a dead
        // renderer after the live one. Writes must pass over both and still reach matMesh.
        gone.SceneObject.Destroy();
        Frames(w, 1);
        QXB_MaterialControl block = Obj(w, "control").AddComponent<QXB_MaterialControl>();
        // The float write and ChangeColor both use this name, so "_Glow" may hold either kind of
        // value; only ChangeColorByName uses materialColorName.
        block.materialName = "_Glow";
        block.materialColorName = Material.EmissionColorProperty;
        // Each renderer has one material, so only index 0 matches. Indexes 1 and 3 must write
        // nothing and throw nothing.
        block.MaterialIndex = index;
        block.matSkin = [skin, null, gone];
        block.matMesh = [mesh];
        block.Color = Color.Red;

        switch (op)
        {
            case "float": block.ChangeMaterial(0.75f); break;
            case "color": block.ChangeColor(); break;
            case "colorByName": block.ChangeColorByName(); break;
            case "setThenColor": block.SetColor(Color.Blue); block.ChangeColor(); break;
        }

        // Lists only the properties the material actually has, so "-" means neither name was
        // written; "?" would expose a colour that is neither red nor blue.
        static string Written(Material m)
        {
            var parts = new List<string>();
            foreach (string name in new[] { "_Glow", Material.EmissionColorProperty })
            {
                if (m.HasFloat(name)) parts.Add($"{name}={F(m.GetFloat(name))}");
                if (m.HasColor(name)) parts.Add($"{name}={(m.GetColor(name) == Color.Red ? "red" : m.GetColor(name) == Color.Blue ? "blue" : "?")}");
            }
            return parts.Count == 0 ? "-" : string.Join(' ', parts);
        }

        Assert.Equal(expected, Written(skin.RenderMaterial));
        Assert.Equal(expected, Written(mesh.RenderMaterial));
        Assert.Equal("-", Written(shared));
        Assert.False(outside.HasOwnMaterial);
        // Separate copies are required only after a write; when the index matched nothing, the two
        // renderers need not have materials of their own.
        if (expected != "-") Assert.NotSame(skin.RenderMaterial, mesh.RenderMaterial);
    }

    [Fact]
    public void A_restarting_stopwatch_driving_a_material_and_a_redrawn_line_allocate_nothing_per_frame()
    {
        World w = NewWorld();
        SceneObject o = Obj(w, "pulse");
        MeshRenderer ring = o.AddComponent<MeshRenderer>();
        QXB_MaterialControl glow = o.AddComponent<QXB_MaterialControl>();
        glow.materialName = Material.DamageProperty;
        glow.matMesh = [ring];
        QXB_TimerFunc timer = o.AddComponent<QXB_TimerFunc>();
        timer.Timer = 1f;
        // Sets the running flag directly instead of calling WaitAndRaiseTimer; from then on the
        // restart wired to OnRaiseEvents keeps the timer going.
        timer.Starter = true;
        timer.CurrentTimerWithNormalized.Wire(glow.ChangeMaterial);
        timer.OnRaiseEvents.Wire(timer.WaitAndRaiseTimer);
        LineRenderer line = o.AddComponent<LineRenderer>();
        QXB_LineRenderer beam = o.AddComponent<QXB_LineRenderer>();
        beam.SetLineRenderer(line);
        beam.SetStartPoint(o.Transform);
        beam.AddTarget(Obj(w, "target", new Vector3(0f, 3f, 0f)));
        o.AddComponent<quillmoor.events.runtime.QXB_UpdateEvent>().UpdateEvents.Wire(beam.UpdateThis);
        // Warm-up frames let one-time costs, such as compiling methods and creating the ring's own
        // material, happen before the count is taken.
        Frames(w, 120);

        // The counter covers the current thread only, so other tests running in parallel do not
        // disturb the zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(w, 200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(timer.Starter);
        // No offset was set, so the end point equals the target position and shows that the line
        // really was redrawn.
        Assert.Equal(new Vector3(0f, 3f, 0f), line.GetPosition(1));
    }
}
