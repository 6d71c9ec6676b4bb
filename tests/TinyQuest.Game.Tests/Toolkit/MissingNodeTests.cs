using System.Text.Json.Nodes;
using TinyQuest.Platform;

namespace TinyQuest.Game.Tests.Toolkit;

/// <summary>A stage whose layout lacks a node its script looks up: one line at the lookup, then the stage plays on.</summary>
public class MissingNodeTests
{
    /// <summary>A content folder holding one shipped stage layout with one node (a full path) taken out.</summary>
    sealed class LayoutWithout : IDisposable
    {
        public LayoutWithout(string stage, string path)
        {
            Dir = Path.Combine(Path.GetTempPath(), "tq-missing-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(Dir, "stages"));
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(GameHarness.Assets, "stages", stage + ".json")))!;
            var names = path.Split('/');
            var node = doc["root"]!;
            Assert.Equal(names[0], (string?)node["name"]);
            for (int i = 1; i < names.Length; i++)
            {
                var kids = node["children"]!.AsArray();
                var next = kids.First(k => (string?)k!["name"] == names[i])!;
                if (i == names.Length - 1) kids.Remove(next);
                node = next;
            }
            File.WriteAllText(Path.Combine(Dir, "stages", stage + ".json"), doc.ToJsonString());
        }

        public string Dir { get; }
        public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData("FindGame", "Canvas/Game/Panel/center/img_star", "FindGameScript")]
    [InlineData("FindGame", "Canvas/Game/Panel/heart/heart1", "FindGameScript")]
    [InlineData("WordGame", "Canvas/WordGame/center/rect_bg/line2/lab_word3", "WordGameScript")]
    [InlineData("PictureGame", "Canvas/PictureGame/heart/heart1", "PictureGameScript")]
    [InlineData("Sun_Main", "Canvas/Sun_Main/dialogSetting/btnMusic/imgOn", "SunMainScript")]
    [InlineData("MainGame", "Canvas/MainGame/article_mode/cell_bg/demo_ans", "CuoziScript")]
    public void A_missing_node_is_named_once_at_the_lookup_and_the_stage_plays_on(string stage, string missing, string script)
    {
        using var layout = new LayoutWithout(stage, missing);
        using var h = new GameHarness(contentDir: layout.Dir);
        h.BootToMenu();
        if (stage == "MainGame") h.Engine.Prefs.SetInt("cuo_level", 0);
        h.Engine.LoadStage(stage);
        h.Game.Frames(3);
        Assert.Equal(stage, h.Engine.CurrentStage);

        var expected = $"ERROR content: stages/{stage}.json has no node \"{missing}\" (looked up by {script})";
        Assert.Equal(new[] { expected }, h.Game.Log.Lines.Where(l => l.Contains("ERROR")).ToArray());

        // A child taps around for a while: every error after that is the same content line (a reload of the stage
        // looks again), never an exception from a handler that met the hole later.
        var rng = new Random(7);
        for (int i = 0; i < 80; i++)
        {
            h.Game.TapAt(new Vec2(rng.Next(0, 540), rng.Next(0, 960)));
            h.Game.Frames(rng.Next(1, 30));
        }
        Assert.All(h.Game.Log.Lines.Where(l => l.Contains("ERROR")), l => Assert.Equal(expected, l));
    }
}
