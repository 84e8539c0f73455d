// Forms that move money ask once more before they send, and send only once.
document.addEventListener("submit", (event) => {
    const form = event.target;
    const question = form.getAttribute("data-confirm");
    if (question && !window.confirm(question)) {
        event.preventDefault();
        return;
    }
    // After this turn, so the form's own submission is not held back by the disabled buttons.
    setTimeout(() => {
        for (const button of form.querySelectorAll("button[type=submit]")) {
            button.disabled = true;
        }
    });
});
