// The app keeps process-wide state as it does on the device (the controller's and the download manager's
// Instance, the language manager, the shared AR state), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
