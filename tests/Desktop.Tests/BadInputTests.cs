/*
 * Runs the program once for each row of Cases, with a faulty content pack or faulty flags, and
 * checks the exit code and the message. The test builds a scratch folder, puts real paths in place
 * of the words PACK, SHOTS and FILE, runs the command and searches both output streams together.
 * The scratch folder is deleted whether or not the checks pass.
 */
namespace Trenchline.Desktop.Tests;

/// <summary>Broken content and odd flags, tried as a new user would: one clear message and a non-zero exit, never a crash or a hang.</summary>
public class BadInputTests
{
    /// <summary>
    /// The columns are the pack file's text (empty for none), the arguments, the expected exit code
    /// and a piece of the expected message. Faults in content expect 1 and faults in the flags
    /// expect 2.
    /// </summary>
    public static TheoryData<string, string[], int, string> Cases() => new()
    {
        // content packs with one fault each (the pack is written to a fresh folder; PACK stands for it)
        { """{ "kind": "building", "name": "Wall", "bundleSize": 2147483648 }""", new[] { "--validate-content", "--pack", "PACK" }, 1, "2147483648 is out of range for a whole number field" },
        { """{ "kind": "weapon", "name": "Long gun", "MaxRange": 1e39 }""", new[] { "--validate-content", "--pack", "PACK" }, 1, "1e39 is out of range for a number field" },
        { """{ "kind": "weapon", "name": "Huge gun", "Damage": "2000000000d6" }""", new[] { "--validate-content", "--pack", "PACK" }, 1, "at most 100 dice can be rolled" },
        { "INVALID-UTF8", new[] { "--validate-content", "--pack", "PACK" }, 1, "not valid UTF-8 text" },
        { """{ "kind": "mission", "name": "Broken", "VehicleTypes": [ "No tank" ] }""", new[] { "--validate-content", "--pack", "PACK" }, 1, "unknown reference \"No tank\"" },
        { """{ "kind": "mission", "name": "Hold the line", "PointsPerWave": NaN }""", new[] { "--simulate", "Hold the line", "--pack", "PACK" }, 1, "nothing was simulated" },
        { """{ "kind": "mission", "name": "Broken", "VehicleTypes": [ "No tank" ] }""", new[] { "--simulate", "Broken", "--pack", "PACK" }, 1, "nothing was simulated" },
        // flags
        { "", new[] { "--simulate", "--seconds", "1e12" }, 2, "--seconds needs a number from 0 to 360000" },
        { "", new[] { "--battle", "--crowd", "100000" }, 2, "--crowd needs a whole number from 0 to 2000" },
        { "", new[] { "--simulate", "--battle" }, 2, "cannot be used together" },
        { "", new[] { "--battle", "--screenshot", "SHOTS/" }, 2, "is a folder" },
        { "", new[] { "--battle", "--screenshot", "SHOTS/shot.bmp" }, 2, "must end in .png" },
        { "", new[] { "--battle", "--screenshot", "FILE/shot.png" }, 2, "is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_gives_one_clear_message_and_a_non_zero_exit(string packFile, string[] args, int exit, string message)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "trenchline-bad-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var pack = Path.Combine(scratch, "pack");
            Directory.CreateDirectory(pack);
            // The byte 0xC3 opens a two-byte UTF-8 character, but 0x28 cannot continue one. The
            // file is written as bytes because a string written as text would come out as valid
            // UTF-8.
            if (packFile == "INVALID-UTF8") File.WriteAllBytes(Path.Combine(pack, "bad.json"), new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' });
            else if (packFile.Length > 0) File.WriteAllText(Path.Combine(pack, "bad.json"), packFile);
            var file = Path.Combine(scratch, "file");
            File.WriteAllText(file, "not a folder");
            // Replace is case-sensitive, so the flag "--pack" stays as it is while the argument
            // "PACK" becomes a path.
            var line = args.Select(a => a.Replace("PACK", pack).Replace("SHOTS", Path.Combine(scratch, "shots")).Replace("FILE", file)).ToArray();
            // Only the row whose last argument ends in "shots/" needs the folder to exist, since
            // it expects to be told that the path is a folder.
            if (line.Length > 0 && line.Last().EndsWith("shots/")) Directory.CreateDirectory(line.Last());

            var (code, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", line, timeoutSeconds: 120);
            var all = stdout + stderr;
            Assert.True(code == exit, $"exit {code}, expected {exit}:\n{all}");
            Assert.Contains(message, all);
            // The right message and exit code are not enough: the output must also be free of
            // exception text and of stack trace lines, which begin with "   at ".
            Assert.DoesNotContain("Unhandled exception", all);
            Assert.DoesNotContain("   at ", all); // no stack trace
            Assert.DoesNotContain("check failed", all);
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }
}
