/*
 * Hands the arguments to KelmoorCommand and exits with the code it returns.
 */
using Kelmoor.Desktop;

return await KelmoorCommand.RunAsync(args);
