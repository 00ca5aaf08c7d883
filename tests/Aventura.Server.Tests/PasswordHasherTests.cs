/*
 * Checks that a password hash carries its own scheme name and iteration count, so the static
 * Verify needs only the password and the stored text. One test makes real hashes; the other gives
 * Verify damaged text, which must return false and not throw.
 */
using Aventura.Server.Security;

namespace Aventura.Server.Tests;

public sealed class PasswordHasherTests
{
    [Fact]
    public void A_hash_is_salted_self_describing_and_verifies_only_its_password_whatever_the_current_setting()
    {
        var old = new PasswordHasher(1000);
        // Hashing the same password twice must give different text, which only a fresh salt per
        // call can provide.
        var first = old.Hash("secreto");
        var second = old.Hash("secreto");

        Assert.NotEqual(first, second);
        Assert.StartsWith("pbkdf2-sha256$1000$", first);
        Assert.DoesNotContain("secreto", first);
        Assert.True(PasswordHasher.Verify("secreto", first));
        Assert.False(PasswordHasher.Verify("Secreto", first));
        Assert.False(PasswordHasher.Verify("", first));
        Assert.StartsWith("pbkdf2-sha256$600000$", new PasswordHasher(PasswordHasher.DefaultIterations).Hash("x"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("secreto")]
    [InlineData("pbkdf2-sha256$1000$c2FsdA==")]
    [InlineData("pbkdf2-sha256$0$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$-5$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$no base64$aGFzaA==")]
    [InlineData("md5$1000$c2FsdA==$aGFzaA==")]
    public void A_stored_value_that_is_not_a_valid_hash_never_verifies(string stored) =>
        Assert.False(PasswordHasher.Verify("secreto", stored));
}
