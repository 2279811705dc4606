namespace Quillon.Services.Backend;

/// <summary>The reset link's page: the single-use token the mail carried and the new password.</summary>
public sealed record ResetPasswordRequest
{
    public required string Token { get; init; }
    public required string Password { get; init; }

    public override string ToString() => "ResetPasswordRequest { }";
}
