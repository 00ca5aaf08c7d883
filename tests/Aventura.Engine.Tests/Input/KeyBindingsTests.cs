using Aventura.Engine.Input;

namespace Aventura.Engine.Tests.Input;

public class KeyBindingsTests
{
    /// <summary>Binds in order, then reads every name involved: each must answer to exactly one key.</summary>
    public static TheoryData<string[], string> Swaps =>
        new()
        {
            // A free key: the name takes it, and the key's own name takes the name's old key.
            { ["w=i"], "w=i a=a i=w" },
            // A key another name holds: the two trade keys.
            { ["w=f"], "w=f f=w" },
            { ["w=f", "f=g"], "w=f f=g g=w" },
            // Binding back undoes the swap entirely.
            { ["w=i", "w=w"], "w=w i=i" },
            { ["space=e", "w=space"], "space=e w=space e=w" },
        };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_key_already_in_use_is_swapped_never_shared(string[] binds, string expected)
    {
        var b = new KeyBindings();
        foreach (var bind in binds)
            b.Bind(bind.Split('=')[0], bind.Split('=')[1]);
        foreach (var pair in expected.Split(' '))
        {
            var (name, key) = (pair.Split('=')[0], pair.Split('=')[1]);
            Assert.Equal(key, b.Physical(name));
            Assert.Equal(name, b.NameOf(key));
        }
    }

    [Fact]
    public void The_game_reads_keys_and_axes_through_the_bindings_and_the_arrows_still_walk()
    {
        var input = new InputState();
        input.Bindings.Bind("w", "i");
        input.SetKey("i", true);
        Assert.True(input.GetKey("w") && input.GetKeyDown("w"));
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        input.EndFrame();
        input.SetKey("i", false);
        input.SetKey("w", true);
        // The old key now answers to "i", so it no longer walks.
        Assert.True(input.GetKeyUp("w") && input.GetKeyDown("i"));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        input.SetKey("up", true);
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        Assert.Equal("up", input.FirstKeyDown());
    }
}
