/*
 * Hands the command line to ContentServerCli and exits with its result.
 */
using Kelmoor.ContentServer;

return await ContentServerCli.RunAsync(args, "Kelmoor.ContentServer", usageExit: 64);
