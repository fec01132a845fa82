/*
 * Guards the human-like player in two ways. Reflection tests walk the fields, signatures and IL of
 * HumanMind and report types outside a short allowed list: Referenced decodes a method body into
 * the members it names, and Check judges each type and adds offenders to a set that must end up
 * empty. A planted method, Peeks, proves that this search can find something. Another test plays a
 * real match with a PointerLog in Input.Tap and asserts that the pointer rests on whole pixels.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Players;

/// <summary>The human-like player decides from what the screen draws and moves the pointer as a mouse does.</summary>
public class HumanMindSightTests
{
    // What the model's own code may touch of the game: its view of the screen, its limits and its noise.
    private static readonly Type[] Allowed =
        [typeof(PlayerView), typeof(SeenScreen), typeof(SeenRing), typeof(SeenButton), typeof(HumanSkill), typeof(ModelRandom), typeof(ModelHand)];

    /// <summary>
    /// Looked up by name, with throwOnError so that a renamed class breaks the tests instead of
    /// leaving them nothing to check.
    /// </summary>
    private static readonly Type Mind = typeof(HumanPlayer).Assembly.GetType("Flickfist.Game.HumanMind", throwOnError: true)!;

    [Fact]
    public void The_model_reads_nothing_of_the_game_but_its_view_its_limits_and_its_noise()
    {
        var seen = new HashSet<string>();
        // Nested types are walked as well, because the code of lambdas with captures and of
        // iterators lives in classes nested inside the model.
        foreach (var type in WithNested(Mind))
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Check(f.FieldType, $"{type.Name}.{f.Name}", seen);
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Cast<MethodBase>()
                         .Concat(type.GetConstructors(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)))
            {
                foreach (var p in m.GetParameters()) Check(p.ParameterType, $"{type.Name}.{m.Name}", seen);
                foreach (var member in Referenced(m))
                {
                    // A type token stands for itself; a field or method is judged by the type that
                    // declares it. Field and return types are checked too, since an allowed type
                    // could otherwise hand the model a forbidden object.
                    var owner = member switch { Type t => t, _ => member.DeclaringType! };
                    Check(owner, $"{type.Name}.{m.Name} uses {owner.Name}.{member.Name}", seen);
                    if (member is FieldInfo fi) Check(fi.FieldType, $"{type.Name}.{m.Name} reads {member.Name}", seen);
                    if (member is MethodInfo mi) Check(mi.ReturnType, $"{type.Name}.{m.Name} calls {member.Name}", seen);
                }
            }
        }
        var wrong = seen.ToList();
        Assert.True(wrong.Count == 0, "the model reaches past its view:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void The_view_holds_only_what_a_screen_can_show()
    {
        // Places, colours' meanings, words and sizes: no handle on a scene object, a body or a manager.
        var seen = new HashSet<string>();
        // Private fields are included, so the storage behind an auto-property is checked along
        // with the plain fields.
        foreach (var t in new[] { typeof(PlayerView), typeof(SeenButton) })
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                Check(f.FieldType, $"{t.Name}.{f.Name}", seen);
        Assert.Empty(seen);
    }

    /// <summary>A planted fault: the check above must see a model that reads the match's state.</summary>
    [Fact]
    public void The_check_sees_a_method_that_reads_the_match()
    {
        var wrong = new HashSet<string>();
        foreach (var member in Referenced(typeof(HumanMindSightTests).GetMethod(nameof(Peeks), BindingFlags.NonPublic | BindingFlags.Static)!))
            Check(member as Type ?? member.DeclaringType!, member.Name, wrong);
        Assert.Contains(wrong, w => w.Contains(nameof(GameMgr), StringComparison.Ordinal));
    }

    /// <summary>
    /// Its body is there to be read, not run: the test above finds GameMgr through the members this
    /// expression refers to.
    /// </summary>
    private static bool Peeks() => GameMgr.Instance?.Transitioning == true;

    [Theory]
    [InlineData("beginner")]
    [InlineData("expert")]
    public void Every_pointer_position_it_gives_is_a_whole_pixel(string skill)
    {
        var host = Fresh.Game(5);
        var model = new HumanPlayer(HumanSkill.ByName(skill)!, 5);
        var log = new PointerLog();
        try
        {
            Input.Tap = log;
            // The loop ends at the first payout or after 9,000 frames, so a stuck model fails the
            // assertion below instead of hanging. BeforeFrame must precede RunFrame, so that the
            // hand has acted when the frame runs.
            for (var f = 0; f < 60 * 150 && MatchStats.PaidOut == 0; f++)
            {
                model.BeforeFrame();
                host.RunFrame();
            }
        }
        finally
        {
            // The tap is static; left in place after a failure, it would go on recording in later
            // tests.
            Input.Tap = null;
        }
        Assert.True(MatchStats.PaidOut == 1, "the model never finished its match");
        Assert.True(log.Moves > 100, $"only {log.Moves} pointer moves");
        Assert.Empty(log.Fractional);
    }

    private sealed class PointerLog : IInputTap
    {
        public readonly List<Vector2> Fractional = new();
        public int Moves;
        /// <summary>
        /// Starts off the screen, so a first event at a real position counts as a move. After that,
        /// only a change of position counts.
        /// </summary>
        private Vector2 _last = new(-1, -1);

        public bool Feed(in InputEvent e)
        {
            if (e.Kind != InputEventKind.Pointer) return true;
            if (e.Position != _last) Moves++;
            _last = e.Position;
            // The comparison is exact, with no tolerance: 12 passes, while 12.5 rounds to 12 and
            // is recorded.
            if (e.Position.X != MathF.Round(e.Position.X) || e.Position.Y != MathF.Round(e.Position.Y)) Fractional.Add(e.Position);
            return true;
        }

        public float BeginFrame(float dt) => dt;
        public void EndFrame() { }
    }

    /// <summary>
    /// Yields the type itself, then its nested types at any depth.
    /// </summary>
    private static IEnumerable<Type> WithNested(Type t) => new[] { t }.Concat(t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested));

    /// <summary>
    /// Adds a line to wrong unless the type is permitted. Passing are System types, HumanMind with
    /// whatever is nested in it, and the Allowed list.
    /// </summary>
    private static void Check(Type t, string where, HashSet<string> wrong)
    {
        // Arrays, refs and pointers are unwrapped first, as the rule concerns what they carry:
        // GameMgr[] is judged as GameMgr.
        if (t.IsByRef || t.IsArray || t.IsPointer)
        {
            Check(t.GetElementType()!, where, wrong);
            return;
        }
        // Type arguments are judged on their own, so List<GameMgr> is reported although List
        // itself passes.
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                Check(a, where, wrong);
        if (t.IsGenericParameter) return;
        var def = t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        // The assembly test stops a game type from passing merely by being declared in a System
        // namespace.
        if (def.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) && def.Assembly != typeof(HumanPlayer).Assembly) return;
        for (var o = def; o != null; o = o.DeclaringType)
            if (o == Mind)
                return;
        if (Array.IndexOf(Allowed, def) >= 0) return;
        wrong.Add($"{where}: {def.FullName}");
    }

    // ----- the members a method's body refers to, read from its IL -----

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// Steps through the IL one instruction at a time and resolves each operand that is a method,
    /// field or type token. Every operand's width must be right: one wrong step and the next
    /// operand byte would be read as an opcode.
    /// </summary>
    private static IEnumerable<MemberInfo> Referenced(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        // Abstract and extern methods have no IL body and so refer to nothing.
        if (il == null) yield break;
        var module = method.Module;
        // Tokens inside generic code may name type parameters, and ResolveMember needs the
        // arguments in scope to resolve them.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE announces a two-byte opcode. Bytes FE 01 become 0xFE01, which is -511 as a
            // short, the form in which the table's keys are held.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    if (member != null) yield return member;
                    break;
                case OperandType.InlineSwitch:
                    var n = BitConverter.ToInt32(il, i);
                    // A switch holds a count and then that many four-byte offsets: three targets
                    // take 4 + 12 = 16 bytes.
                    i += 4 + 4 * n;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                default:
                    // The remaining operand kinds are four bytes wide, among them long branches,
                    // 32-bit integers, string tokens and single-precision floats.
                    i += 4;
                    break;
            }
        }
    }
}
