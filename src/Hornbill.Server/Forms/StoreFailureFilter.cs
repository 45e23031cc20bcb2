using System.Data.Common;

namespace Hornbill.Server.Forms;

/// <summary>Turns a store that cannot be reached into the endpoint's own "try later" reply, logged once per request.</summary>
public static class StoreFailureFilter
{
    public static RouteHandlerBuilder OnStoreFailure(this RouteHandlerBuilder route, Func<IResult> reply) =>
        route.AddEndpointFilter(async (context, next) =>
        {
            try
            {
                return await next(context);
            }
            catch (DbException e)
            {
                var log = context.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Hornbill.Server.Store");
                log.LogError(e, "Store failed on {Path}", context.HttpContext.Request.Path.Value);
                return reply();
            }
        });
}
