using System.Data.Common;

namespace Hornbill.Server.Forms;

/// <summary>Turns a store that cannot be reached into the endpoint's own "try later" reply, noted in the <see cref="StoreFailureLog"/>.</summary>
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
                context.HttpContext.RequestServices.GetRequiredService<StoreFailureLog>().Report(e, context.HttpContext.Request.Path.Value ?? "");
                return reply();
            }
        });
}
