/*
 * Hands the command line to StudioCommands.Run and returns its result as the exit code.
 */
using Hornbill.Studio;

return StudioCommands.Run(args);
