/*
 * Maps the operator's routes under /admin and carries them out on the moderation store. A group
 * filter checks the token first. The lookups (one record, the pending list, one installation) then
 * ask the store directly and leave no audit line. The changes hand Act a delegate that does the
 * store work; Act runs it, writes the audit line, counts the metric and makes the answer. Rename,
 * release and ban read their JSON body before Act, so a body that cannot be read is answered
 * without running it. Store errors reach the client through Refusal.
 */
using Kestrano.Ranking;
using Kestrano.Ranking.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Kestrano.RankingServer;

/// <summary>
/// The operator's API, on the admin listener only (see <see cref="ServerListeners"/>), behind the admin token:
/// look up, hide and show records, list and decide the records held pending, rename and release names, ban and
/// unban installations and delete everything one owns. Every action asked with the right token is one line in the audit log, refusals included.
/// </summary>
internal static class AdminEndpoints
{
    /// <summary>
    /// Adds the routes to the given builder and hands it back for chaining. A new route must be
    /// mapped on the group, not on app, or it gets neither the token filter nor the admin
    /// listener's metadata.
    /// </summary>
    public static IEndpointRouteBuilder MapAdminEndpoints(this IEndpointRouteBuilder app)
    {
        // What is set on the group holds for the routes mapped on it below. The two response types
        // only describe answers that no handler declares itself: 401 comes from the filter, and
        // 503 from ApiErrors when the store fails.
        var admin = app.MapGroup("/admin")
            .WithMetadata(new ListenerRoleMetadata(ListenerRole.Admin))
            .AddEndpointFilter(RequireToken)
            .DisableRateLimiting()
            .WithTags("Admin")
            .WithMetadata(new Microsoft.AspNetCore.Http.ProducesResponseTypeMetadata(StatusCodes.Status401Unauthorized, typeof(ErrorResponse), ["application/json"]),
                new Microsoft.AspNetCore.Http.ProducesResponseTypeMetadata(StatusCodes.Status503ServiceUnavailable, typeof(ErrorResponse), ["application/json"]));
        // The 200 shape follows from the handler's typed result; the 404 is declared by hand
        // because JsonHttpResult does not carry its status in its type.
        admin.MapGet("/records/{id}", GetRecord).Produces<ErrorResponse>(404);
        // The store's bool becomes Changed, so hiding a record for which it returns false still
        // answers 200, audited as "unchanged". Act returns a bare IResult, so the 200 shape has to
        // be declared here too.
        admin.MapPost("/records/{id}/hide", (string id, HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct) =>
            Act(context, audit, "hide", id, null, async () => new AdminActionResponse(await store.HideAsync(id, ct)))).Produces<AdminActionResponse>(200).Produces<ErrorResponse>(404);
        admin.MapPost("/records/{id}/unhide", (string id, HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct) =>
            Act(context, audit, "unhide", id, null, async () => new AdminActionResponse(await store.UnhideAsync(id, ct)))).Produces<AdminActionResponse>(200).Produces<ErrorResponse>(404);
        admin.MapGet("/pending", ListPending).Produces<ErrorResponse>(400);
        // Approve and reject differ only in the PendingDecision, from which Decide also takes the
        // audit word.
        admin.MapPost("/records/{id}/approve", (string id, HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct) =>
            Decide(context, store, audit, id, PendingDecision.Approve, ct)).Produces<AdminActionResponse>(200).Produces<ErrorResponse>(404).Produces<ErrorResponse>(409);
        admin.MapPost("/records/{id}/reject", (string id, HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct) =>
            Decide(context, store, audit, id, PendingDecision.Reject, ct)).Produces<AdminActionResponse>(200).Produces<ErrorResponse>(404).Produces<ErrorResponse>(409);
        // Accepts names the body's type, which cannot be inferred: the handler takes the
        // HttpContext and reads the body itself.
        admin.MapPost("/names/rename", Rename).Produces<AdminActionResponse>(200).Accepts<RenameRequest>("application/json").Produces<ErrorResponse>(400).Produces<ErrorResponse>(404).Produces<ErrorResponse>(409);
        admin.MapPost("/names/release", Release).Produces<AdminActionResponse>(200).Accepts<ReleaseRequest>("application/json").Produces<ErrorResponse>(400).Produces<ErrorResponse>(404).Produces<ErrorResponse>(409);
        admin.MapGet("/installations/{installation}", GetInstallation).Produces<ErrorResponse>(400);
        admin.MapPost("/installations/{installation}/ban", Ban).Produces<AdminActionResponse>(200).Accepts<BanRequest>("application/json").Produces<ErrorResponse>(400);
        admin.MapPost("/installations/{installation}/unban", (string installation, HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct) =>
            Act(context, audit, "unban", installation, null, async () => new AdminActionResponse(await store.UnbanAsync(installation, ct)))).Produces<AdminActionResponse>(200).Produces<ErrorResponse>(400);
        admin.MapDelete("/installations/{installation}", (string installation, HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct) =>
            Act(context, audit, "delete-installation", installation, null, async () =>
            {
                var deleted = await store.DeleteInstallationAsync(installation, ct);
                // Either count makes it a change: 3 records and 0 names give Changed true with
                // both numbers, while 0 and 0 give false. Zeros are written in the answer; only
                // null counts are left out.
                return new AdminActionResponse(deleted.Records + deleted.Names > 0, deleted.Records, deleted.Names);
            })).Produces<AdminActionResponse>(200).Produces<ErrorResponse>(400);
        return app;
    }

    private static async ValueTask<object?> RequireToken(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        // Without a single matching Bearer header next is not called, so the handler does not run.
        // As the handlers read bodies themselves, a refused request's body is not parsed either.
        if (!http.RequestServices.GetRequiredService<AdminToken>().Admits(http.Request))
        {
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Kestrano.RankingServer.Admin")
                .LogWarning("An admin request without the admin token was refused, from {Client}.", http.Connection.RemoteIpAddress);
            // HTTP requires a 401 to name the scheme that would be accepted.
            http.Response.Headers.WWWAuthenticate = "Bearer";
            return ApiErrors.Error(StatusCodes.Status401Unauthorized, "The admin token is required.");
        }
        return await next(context);
    }

    private static async Task<Results<Ok<AdminRecordResponse>, JsonHttpResult<ErrorResponse>>> GetRecord(string id, IRankingModeration store, CancellationToken ct)
    {
        try
        {
            // A missing record is a null here, not an exception, so it gets its 404 directly;
            // errors the store throws go through Refusal.
            if (await store.GetRecordAsync(id, ct) is not { } record)
                return ApiErrors.Error(StatusCodes.Status404NotFound, "No such record.");
            return TypedResults.Ok(ToResponse(record));
        }
        catch (RankingException e)
        {
            return Refusal(e);
        }
    }

    /// <summary>The records held pending, shown or hidden: of one class (<c>?class=</c>) or of all, at most <c>?limit=</c> (100 unless said).</summary>
    private static async Task<Results<Ok<AdminPendingResponse>, JsonHttpResult<ErrorResponse>>> ListPending(
        IRankingModeration store, CancellationToken ct, [Microsoft.AspNetCore.Mvc.FromQuery(Name = "class")] string? className = null, int? limit = null)
    {
        try
        {
            // Only an absent limit becomes 100. A given one, zero or negative included, goes to
            // the store unchanged, and an Invalid error from there becomes a 400.
            var found = await store.ListPendingAsync(className, limit ?? AdminPendingResponse.DefaultLimit, ct);
            return TypedResults.Ok(new AdminPendingResponse([.. found.Select(ToResponse)]));
        }
        catch (RankingException e)
        {
            return Refusal(e);
        }
    }

    /// <summary>Approves or rejects a pending record; one that is not pending is refused with 409 (and its audit line), as there is nothing to decide.</summary>
    private static Task<IResult> Decide(HttpContext context, IRankingModeration store, AuditLog audit, string id, PendingDecision decision, CancellationToken ct) =>
        Act(context, audit, decision == PendingDecision.Approve ? "approve" : "reject", id, null, async () =>
            await store.DecidePendingAsync(id, decision, ct)
                ? new AdminActionResponse(true)
                : throw new AdminConflict("The record is not held pending: there is nothing to decide."));

    /// <summary>
    /// The arguments are positional and Verified and Hidden are neighbouring bools: swapping them
    /// would still compile. OwnerHash is what the answer calls Installation.
    /// </summary>
    private static AdminRecordResponse ToResponse(ModeratedRecord record) =>
        new(record.Id, record.ClassName, record.Name, record.Score, record.Verified, record.Hidden, record.OwnerHash, record.Pending);

    private static async Task<Results<Ok<AdminInstallationResponse>, JsonHttpResult<ErrorResponse>>> GetInstallation(string installation, IRankingModeration store, CancellationToken ct)
    {
        try
        {
            // The key is echoed as it came in the path, beside the store's answer.
            return TypedResults.Ok(new AdminInstallationResponse(installation, await store.IsBannedAsync(installation, ct)));
        }
        catch (RankingException e)
        {
            return Refusal(e);
        }
    }

    private static async Task<IResult> Rename(HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct)
    {
        // One half of the pair is null: a null body comes with its error, which is why error!
        // holds below. The strict options also refuse unknown or repeated fields.
        var (body, error) = await JsonBody.ReadAsync<RenameRequest>(context.Request, JsonBody.MaxBytes, AdminWireJson.Strict, ct);
        if (body is null)
            return error!;
        return await Act(context, audit, "rename", body.Name, body.NewName, async () =>
        {
            // The count serves twice: 3 gives Changed true and Records 3; 0 gives Changed false
            // and Records 0, still a 200.
            var renamed = await store.RenameAsync(body.Name, body.NewName, ct);
            return new AdminActionResponse(renamed > 0, renamed);
        });
    }

    private static async Task<IResult> Release(HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct)
    {
        var (body, error) = await JsonBody.ReadAsync<ReleaseRequest>(context.Request, JsonBody.MaxBytes, AdminWireJson.Strict, ct);
        if (body is null)
            return error!;
        return await Act(context, audit, "release", body.Name, null, async () =>
        {
            // No result is taken from the call, so a release that does not throw is reported as a
            // change and never as "unchanged".
            await store.ReleaseNameAsync(body.Name, ct);
            return new AdminActionResponse(true);
        });
    }

    private static async Task<IResult> Ban(string installation, HttpContext context, IRankingModeration store, AuditLog audit, CancellationToken ct)
    {
        // The reason is optional, and so is the body that carries it.
        var body = new BanRequest();
        // A chunked body has no Content-Length, hence the second test. With neither, reading is
        // skipped and the reason stays null; JsonBody would refuse a request without a JSON
        // content type with 415.
        if (context.Request.ContentLength is > 0 || context.Request.Headers.TransferEncoding.Count > 0)
        {
            var (read, error) = await JsonBody.ReadAsync<BanRequest>(context.Request, JsonBody.MaxBytes, AdminWireJson.Strict, ct);
            if (read is null)
                return error!;
            body = read;
        }
        // The store gets the reason as sent, while the audit line gets what ModerationInput.Reason
        // makes of it.
        return await Act(context, audit, "ban", installation, null, async () => new AdminActionResponse(await store.BanAsync(installation, body.Reason, ct)),
            ModerationInput.Reason(body.Reason));
    }

    /// <summary>Runs an action, writes its audit line (done, unchanged or the refusal) and answers.</summary>
    private static async Task<IResult> Act(HttpContext context, AuditLog audit, string action, string? target, string? newName, Func<Task<AdminActionResponse>> run, string? reason = null)
    {
        var metrics = context.RequestServices.GetRequiredService<ServerMetrics>();
        // The address is null when the connection has no IP endpoint.
        var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        try
        {
            // The action runs first because the audit line records its outcome. The line is on
            // disk before the answer is returned, so an operator who sees a success can find it in
            // the log.
            var done = await run();
            audit.Write(action, target, newName, reason, done.Changed ? "done" : "unchanged", client);
            metrics.AdminActions.WithLabels(action, done.Changed ? "done" : "unchanged").Inc();
            return TypedResults.Ok(done);
        }
        catch (RankingException e)
        {
            audit.Write(action, target, newName, reason, "refused: " + e.Message, client);
            // The metric's label is the bare word; the message goes only to the audit line, as
            // each distinct text would otherwise start a new time series.
            metrics.AdminActions.WithLabels(action, "refused").Inc();
            return Refusal(e);
        }
        catch (AdminConflict e)
        {
            // Thrown by Decide inside run. It is not a RankingException, so it needs its own catch
            // to get the same audit line and metric.
            audit.Write(action, target, newName, reason, "refused: " + e.Message, client);
            metrics.AdminActions.WithLabels(action, "refused").Inc();
            return ApiErrors.Error(StatusCodes.Status409Conflict, e.Message);
        }
    }

    /// <summary>An action that cannot apply to the target as it stands (409); the message is the operator's.</summary>
    private sealed class AdminConflict(string message) : Exception(message);

    /// <summary>
    /// NotFound and NameTaken are taken here because ApiErrors.From would replace their messages
    /// with fixed texts meant for players; the operator gets the store's own. Other kinds fall
    /// through to it, so Busy still becomes 503.
    /// </summary>
    private static JsonHttpResult<ErrorResponse> Refusal(RankingException e) => e.Kind switch
    {
        RankingErrorKind.Invalid => ApiErrors.Error(StatusCodes.Status400BadRequest, e.Message),
        RankingErrorKind.NotFound => ApiErrors.Error(StatusCodes.Status404NotFound, e.Message),
        RankingErrorKind.NameTaken => ApiErrors.Error(StatusCodes.Status409Conflict, e.Message),
        _ => ApiErrors.From(e),
    };
}
