/*
 * Checks that assigning a character record notifies the interpreters on the same object, and that
 * PrepareForSave and Setup carry the unit's position through a save.
 */
using System.Numerics;
using FenwoldTools.RpgStats;
using Trenchline.Engine;

namespace FenwoldTools.Tests.RpgStats;

public class CharacterComponentTests
{
    /// <summary>
    /// One component takes all three interpreter roles and counts the calls, so a missed or
    /// repeated notification shows in the numbers.
    /// </summary>
    private sealed class Interpreter : Component, IAttributeInterpreter, ISkillsInterpreter, IRaceInterpreter
    {
        public int Attributes, Skills, Races;
        public void UpdateAttributes(AttributeInstance[] attributes) => Attributes++;
        public void UpdateSkills(List<SkillInstance> skills) => Skills++;
        public void UpdateRace(Race? race) => Races++;
    }

    [Fact]
    public void Writing_the_record_tells_every_interpreter_and_the_position_survives_a_save()
    {
        var (log, _) = Log.InMemory();
        var world = new World(new WorldOptions { Seed = 1, Log = log, RethrowExceptions = true });
        var unit = world.CreateObject("Unit", new Vector3(1.5f, 0, -2.25f));
        // It is attached before the record is assigned, and no step runs in between, so the calls
        // come from the assignment itself.
        var interpreter = unit.AddComponent<Interpreter>();
        var sheet = unit.AddComponent<CharacterDataBehaviour>();
        sheet.CharacterData = new CharacterData();
        Assert.Equal((1, 1, 1), (interpreter.Attributes, interpreter.Skills, interpreter.Races));
        Assert.Same(unit, sheet.OwnerObject);

        // The position is stored here, overwritten on the next line and brought back by Setup;
        // without the move, an idle Setup would pass too.
        sheet.PrepareForSave();
        unit.Transform.Position = Vector3.Zero;
        sheet.Setup();
        Assert.Equal(new Vector3(1.5f, 0, -2.25f), unit.Transform.Position);
    }
}
