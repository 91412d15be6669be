using Kelmoor.Desktop;

return await KelmoorCommand.Build().Parse(args).InvokeAsync();
